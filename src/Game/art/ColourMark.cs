using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Art;

/// <summary>The mark painted on a bubble of each colour while colour marks are on.</summary>
public enum ColourMark { Circle, Triangle, Square, Star, Diamond, Cross, Ring, Bars, Hexagon }
