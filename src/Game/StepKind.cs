/*
 * Tells whether a ScriptStep carries a world point, a canvas pixel, a key or a pad button.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift;

public enum StepKind { Shoot, Tap, Key, Pad }
