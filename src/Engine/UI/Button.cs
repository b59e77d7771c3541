namespace QuillonDrift.Engine;

/// <summary>
/// A pressable element. A click is a release of the pointer over the button after a press
/// that began over it. It tints the graphics on its own object: hover, pressed, disabled.
/// It counts for the pointer over its rectangle even without a graphic.
/// </summary>
public sealed class Button : Component
{
    public UIEvent onClick { get; } = new();
    public bool interactable { get; set; } = true;

    public Color normalColor { get; set; } = Color.white;
    public Color highlightedColor { get; set; } = new(0.95f, 0.95f, 0.95f, 1f);
    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);
    public Color disabledColor { get; set; } = new(0.7f, 0.7f, 0.7f, 0.55f);

    public bool IsHovered => UIEvents.Hovered == this;
    public bool IsPressed => UIEvents.Pressed == this;

    protected internal override void Awake()
    {
        if (GetComponent<UIRect>() is null) AddComponent<UIRect>();
    }

    private int actedFrame = -1;

    /// <summary>
    /// Interactable, enabled, on an active object, no group above switched interaction off, and no
    /// panel above on its way out (a second click while it fades must not buy twice).
    /// </summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var p = gameObject; p is not null; p = p.Parent)
        {
            if (p.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
            if (p.GetComponent<Panel>() is { enabled: true, IsShown: false }) return false;
        }
        return true;
    }

    /// <summary>Raises the click once: a press and a key on the same frame act once.</summary>
    internal void Act()
    {
        if (actedFrame == Time.frameCount) return;
        actedFrame = Time.frameCount;
        onClick.Invoke();
    }

    internal Color CurrentTint
    {
        get
        {
            if (!interactable) return disabledColor;
            if (IsPressed) return IsHovered ? pressedColor : normalColor;
            return IsHovered && !UIEvents.AnyPressed ? highlightedColor : normalColor;
        }
    }

    /// <summary>Raises the click as the pointer would (nothing when not interactable).</summary>
    public void Click()
    {
        if (!IsInteractable()) return;
        Act();
    }
}
