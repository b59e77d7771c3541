/*
 * Carries one lamp's power-up, colour, charge and visibility as plain values.
 */
using QuillonDrift.Grid;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.Mechanics;

public sealed record LampState(string powerUp, string color, int charge, bool full, bool shown);
