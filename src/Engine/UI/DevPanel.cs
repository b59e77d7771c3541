using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// Immediate-mode developer buttons: call <see cref="Button"/> every frame (from a frame
/// callback) and it returns true in the frame the button is clicked. The buttons of a
/// frame are drawn as a column from <see cref="Origin"/>, over everything else.
/// </summary>
public static class DevPanel
{
    private sealed class State
    {
        public readonly List<(string label, Rect rect)> buttons = new();
        public int frame = -1;
        public int pressedIndex = -1;
        public string? pressedLabel;
        public bool visible = true;
        public Vector2 origin = new(10, 10), buttonSize = new(200, 40);
        public float spacing = 6f, fontSize = 18f;
    }
    private static State S => Run.Values<State>();
    private static List<(string label, Rect rect)> buttons => S.buttons;
    private static int frame { get => S.frame; set => S.frame = value; }
    private static int pressedIndex { get => S.pressedIndex; set => S.pressedIndex = value; }
    private static string? pressedLabel { get => S.pressedLabel; set => S.pressedLabel = value; }

    /// <summary>Off hides the buttons and makes them return false.</summary>
    public static bool Visible { get => S.visible; set => S.visible = value; }
    /// <summary>Top-left of the column in reference pixels (origin top-left).</summary>
    public static Vector2 Origin { get => S.origin; set => S.origin = value; }
    public static Vector2 ButtonSize { get => S.buttonSize; set => S.buttonSize = value; }
    public static float Spacing { get => S.spacing; set => S.spacing = value; }
    public static float FontSize { get => S.fontSize; set => S.fontSize = value; }

    /// <summary>Draws a button this frame; true when it was clicked (pressed and released over it).</summary>
    public static bool Button(string label)
    {
        if (frame != Time.frameCount)
        {
            frame = Time.frameCount;
            buttons.Clear();
        }
        Input.PointerOverUI ??= UIEvents.IsPointerOver;
        int index = buttons.Count;
        var size = ButtonSize;
        float top = Origin.Y + index * (size.Y + Spacing);
        // Hit rectangle in the pointer's space: origin bottom-left.
        var rect = new Rect(Origin.X, Screen.ReferenceHeight - top - size.Y, size.X, size.Y);
        buttons.Add((label, rect));
        if (!Visible) return false;

        var p = Input.mousePosition;
        bool over = rect.Contains(p);
        if (Input.GetMouseButtonDown(0) && over) { pressedIndex = index; pressedLabel = label; }
        if (!Input.GetMouseButtonUp(0)) return false;
        bool clicked = over && pressedIndex == index && pressedLabel == label;
        if (pressedIndex == index) { pressedIndex = -1; pressedLabel = null; }
        return clicked;
    }

    /// <summary>Is the point (origin bottom-left) over a developer button of this or the last frame?</summary>
    public static bool Contains(Vector2 screenPoint)
    {
        if (!Visible || frame < Time.frameCount - 1) return false;
        foreach (var (_, r) in buttons) if (r.Contains(screenPoint)) return true;
        return false;
    }

    internal static void Collect(DrawList list)
    {
        if (Input.GetMouseButtonUp(0)) { pressedIndex = -1; pressedLabel = null; }
        if (!Visible || frame != Time.frameCount) return;
        for (int i = 0; i < buttons.Count; i++)
        {
            var (label, r) = buttons[i];
            var centre = new Vector2(r.center.X, Screen.ReferenceHeight - r.center.Y);
            bool pressed = pressedIndex == i && r.Contains(Input.mousePosition);
            list.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.RoundedRect, Screen = true, Position = centre, Size = r.size, Width = 8f, Fill = 1f,
                Color = pressed ? new Color(0.25f, 0.25f, 0.3f, 0.9f) : new Color(0.1f, 0.1f, 0.14f, 0.8f),
                SortingLayer = SortingLayer.UI, Order = int.MaxValue,
            });
            list.Commands.Add(new DrawCommand
            {
                Kind = DrawKind.Text, Screen = true, Position = centre, Text = label, FontSize = FontSize, Align = 0.5f, AlignY = 0.5f,
                Color = Color.white, Fill = 1f, SortingLayer = SortingLayer.UI, Order = int.MaxValue,
            });
        }
    }
}
