/*
 * Banner phases in running order; None is what an unset field holds.
 */
using QuillonDrift.Localization;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Mechanics;
using QuillonDrift.Play;
using QuillonDrift.Progress;

namespace QuillonDrift.UI;

public enum PrePlayBannerState { None = 0, STARTED = 1, ENDED = 2 }
