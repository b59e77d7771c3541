using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>A frame's paint, in drawing order; compared with the last one so an unchanged frame is not redrawn.</summary>
public sealed class DrawList
{
    public readonly List<DrawCommand> Commands = new();
    internal Color ClearColor = Color.black;
    internal Vector2 CameraPosition;
    internal float CameraHalfHeight = 7f;
    /// <summary>The camera's <see cref="Camera.staticThroughLayer"/>: leading world commands up to this layer may be baked.</summary>
    internal int StaticThroughLayer = SortingLayer.Background;
    /// <summary>The camera's <see cref="Camera.scrollsOverStillWorld"/>.</summary>
    internal bool Scrolls;

    public void Clear() { Commands.Clear(); }

    public bool ContentEquals(DrawList? other)
    {
        if (other is null || other.Commands.Count != Commands.Count) return false;
        if (other.ClearColor != ClearColor || other.CameraPosition != CameraPosition || other.CameraHalfHeight != CameraHalfHeight) return false;
        if (other.StaticThroughLayer != StaticThroughLayer || other.Scrolls != Scrolls) return false;
        for (int i = 0; i < Commands.Count; i++)
            if (!Commands[i].Equals(other.Commands[i])) return false;
        return true;
    }

    public void CopyFrom(DrawList other)
    {
        Commands.Clear();
        Commands.AddRange(other.Commands);
        ClearColor = other.ClearColor;
        CameraPosition = other.CameraPosition;
        CameraHalfHeight = other.CameraHalfHeight;
        StaticThroughLayer = other.StaticThroughLayer;
        Scrolls = other.Scrolls;
    }
}
