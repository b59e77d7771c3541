using System.Numerics;

namespace QuillonDrift.Engine;

/// <summary>
/// Builds interface objects. Positions are anchored: <c>anchor</c> is a point of the parent
/// (0..1, y up: (0.5, 1) is the top centre) and <c>position</c> the element's centre measured
/// from it in reference pixels.
/// </summary>
public static class UIFactory
{
    /// <summary>A canvas object (named "Canvas" unless told otherwise) that follows the main camera.</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0)
    {
        var go = new GameObject(name);
        go.AddComponent<UIRect>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.SyncToCamera();
        return c;
    }

    public static UIRect CreateRect(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var go = new GameObject(name, parent) { layer = parent.layer };
        var r = go.AddComponent<UIRect>();
        r.Place(anchor, position, size);
        return r;
    }

    /// <summary>A rect that fills its parent (less <paramref name="inset"/> on every side).</summary>
    public static UIRect CreateStretched(GameObject parent, string name, float inset = 0f)
    {
        var go = new GameObject(name, parent) { layer = parent.layer };
        var r = go.AddComponent<UIRect>();
        r.Stretch(inset);
        return r;
    }

    public static UIImage CreateImage(GameObject parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite = null)
    {
        var r = CreateRect(parent, name, anchor, position, size);
        var img = r.gameObject.AddComponent<UIImage>();
        img.color = color;
        img.sprite = sprite;
        return img;
    }

    public static Label CreateLabel(GameObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size,
        float fontSize = 28f, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var r = CreateRect(parent, name, anchor, position, size);
        var l = r.gameObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = color ?? Color.white;
        l.alignment = alignment;
        return l;
    }

    /// <summary>A rounded box with a centred caption in a child named "Text"; <paramref name="onClick"/> runs on each click.</summary>
    public static Button CreateButton(GameObject parent, string name, string text, Action? onClick, Vector2 anchor, Vector2 position, Vector2 size,
        Color? color = null, float fontSize = 26f, Color? textColor = null)
    {
        var img = CreateImage(parent, name, color ?? Color.FromHex(0x3C8DDE), anchor, position, size);
        img.cornerRadius = Math.Min(size.X, size.Y) * 0.3f;
        var b = img.gameObject.AddComponent<Button>();
        if (onClick is not null) b.onClick.AddListener(onClick);
        var caption = CreateStretched(img.gameObject, "Text");
        var l = caption.gameObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = textColor ?? Color.white;
        return b;
    }

    /// <summary>
    /// A panel with a background box that blocks the pointer. Without a size it fills its
    /// parent. It starts hidden (object off) unless <paramref name="shown"/>.
    /// </summary>
    public static Panel CreatePanel(GameObject parent, string name, Color background, Vector2? size = null, Vector2? position = null, bool shown = false)
    {
        UIRect r = size is { } s
            ? CreateRect(parent, name, new Vector2(0.5f, 0.5f), position ?? Vector2.Zero, s)
            : CreateStretched(parent, name);
        var img = r.gameObject.AddComponent<UIImage>();
        img.color = background;
        if (size is not null) img.cornerRadius = 18f;
        var p = r.gameObject.AddComponent<Panel>();
        if (!shown) r.gameObject.SetActive(false);
        return p;
    }

    public static Slider CreateSlider(GameObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size,
        float minValue = 0f, float maxValue = 1f, float value = 0f)
    {
        var r = CreateRect(parent, name, anchor, position, size);
        var s = r.gameObject.AddComponent<Slider>();
        s.minValue = minValue;
        s.maxValue = maxValue;
        s.SetValueWithoutNotify(value);
        s.cornerRadius = size.Y * 0.5f;
        return s;
    }
}
