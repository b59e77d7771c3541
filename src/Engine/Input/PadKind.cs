using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>The family of the pad in use, for the glyphs the help shows; None while no pad is there.</summary>
public enum PadKind { None = 0, Xbox = 1, PlayStation = 2, Nintendo = 3 }
