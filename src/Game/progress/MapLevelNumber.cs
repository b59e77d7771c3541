using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;

namespace QuillonDrift.Progress;

/// <summary>The number label of a node: the number in the name of its grandparent ("Level12" shows 12).</summary>
public sealed class MapLevelNumber : Component
{
    protected override void Start()
    {
        var grand = gameObject.Parent?.Parent;
        if (grand is null) return;
        var text = grand.name.Replace("Level", "", StringComparison.Ordinal);
        if (GetComponent<TextMesh>() is { } tm) tm.text = text;
        else if (GetComponent<Label>() is { } label) label.text = text;
    }

    public static string NameOf(int number) => "Level" + number.ToString(CultureInfo.InvariantCulture);
}
