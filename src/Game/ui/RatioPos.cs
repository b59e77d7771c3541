using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;

namespace QuillonDrift.UI;

/// <summary>A stored set of positions for one object (an editing aid).</summary>
public sealed class RatioPos
{
    internal GameObject? obj;
    public string name { get; } = "";
    private List<RatioPosElement> ratioList = new();
}
