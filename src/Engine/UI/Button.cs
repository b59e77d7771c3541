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

    /// <summary>Interactable, enabled, on an active object, and no group above switched interaction off.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled) return false;
        for (var p = gameObject; p is not null; p = p.Parent)
            if (p.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
        return true;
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
        onClick.Invoke();
    }
}
