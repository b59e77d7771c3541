/*
 * Names horizontal text alignments, which TextMesh.Collect turns into 0, 0.5 or 1.
 */
using System.Numerics;

namespace QuillonDrift.Engine;

public enum TextAlignment { Left, Center, Right }
