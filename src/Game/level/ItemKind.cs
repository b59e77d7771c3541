using QuillonDrift.Engine;

namespace QuillonDrift.Level;

/// <summary>
/// One entry of the item-kind catalogue. Bubbles point at the catalogue's records, so a
/// record is compared by reference: two entries with equal fields are still two kinds.
/// </summary>
public sealed class ItemKind
{
    /// <summary>The bubble picture; filled from <see cref="spriteName"/> by the art code (null headless).</summary>
    internal Sprite? sprite;
    /// <summary>Name of the picture the art code paints for this kind ("bubble_BLUE", "pet_Cub", ...).</summary>
    internal string spriteName = "";
    internal ItemColor color;
    internal ItemTypes itemType;
    /// <summary>Released when an <see cref="ItemTypes.Extra"/> bubble is destroyed.</summary>
    internal Powerups powerUp;
    /// <summary>Name of the overlay template attached to the bubble; the scene code resolves it.</summary>
    internal string? overlay;
    internal OverlayMode overlayMode;
    /// <summary>Name of the destroy-effect template; shown when <see cref="explosionType"/> is not NONE.</summary>
    internal string? onDestroyEffect;
    internal BubbleExplosionType explosionType;
    /// <summary>Name of the effect spawned when the bubble is destroyed after falling out of the board.</summary>
    internal string? onFallEffect;
    /// <summary>For <see cref="ItemTypes.Breakable"/>: catalogue index of the kind it opens into; 0 or less is none.</summary>
    internal int appearBallAfterDestroyNum;
    internal int score = 10;

    public ItemKind() { }

    public ItemKind(Sprite? sprite, ItemColor color, ItemTypes type)
    {
        this.sprite = sprite;
        this.color = color;
        itemType = type;
    }

    /// <summary>
    /// The kind a breakable bubble turns into, from the settings object's catalogue.
    /// Null when there is no catalogue or the number is not one of its indices.
    /// </summary>
    public ItemKind? GetNextBallAfterDestroy() =>
        LevelEditorBase.Instance is { } settings ? GetNextBallAfterDestroy(settings.items) : null;

    /// <summary>As <see cref="GetNextBallAfterDestroy()"/>, looking in the given catalogue.</summary>
    public ItemKind? GetNextBallAfterDestroy(IReadOnlyList<ItemKind> items) =>
        appearBallAfterDestroyNum >= 0 && appearBallAfterDestroyNum < items.Count ? items[appearBallAfterDestroyNum] : null;

    public override string ToString() => $"{itemType} {color}" + (spriteName.Length > 0 ? $" ({spriteName})" : "");
}
