/*
 * Carries one launcher slot's bubble colour and power-ups as plain values.
 */
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.Mechanics;

public sealed record LauncherSlotState(string slot, string color, string powerUp, bool colorBoost);
