using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress.Roads;

/// <summary>The map's road (the same fields as <see cref="Path"/>).</summary>
public sealed class PathMap : Path { }
