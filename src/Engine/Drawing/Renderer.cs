using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>Paint-list collection. <see cref="Collector"/> is the real collector (<see cref="DrawCollector"/>) unless a test swaps it.</summary>
public static class Renderer
{
    public static Action<DrawList> Collector { get; set; } = DrawCollector.Collect;

    public static void Collect(DrawList into)
    {
        into.Clear();
        Collector(into);
    }
}
