using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>
/// The comfort settings. Reduced motion keeps the camera still, the flashes out and the
/// backgrounds at rest; it changes only what is drawn, never the play or its random draws, so
/// a level plays the same with it on or off. Hold-free aim: a tap aims, a second tap on the
/// same spot shoots, for players who cannot hold a button down.
/// </summary>
public static class Comfort
{
    public const string ReducedMotionKey = "ReducedMotion";
    public const string HoldFreeAimKey = "HoldFreeAim";

    public static bool ReducedMotion => PlayerPrefs.GetInt(ReducedMotionKey, 0) != 0;
    public static bool HoldFreeAim => PlayerPrefs.GetInt(HoldFreeAimKey, 0) != 0;

    public static void SetReducedMotion(bool on) => Store(ReducedMotionKey, on);
    public static void SetHoldFreeAim(bool on) => Store(HoldFreeAimKey, on);

    private static void Store(string key, bool on)
    {
        PlayerPrefs.SetInt(key, on ? 1 : 0);
        PlayerPrefs.Save();
    }
}

/// <summary>The pause menu's help: the keys, or the buttons of the pad in use with its glyphs.</summary>
public sealed class HelpKeysLabel : Component
{
    private PadKind? shown;
    private string? shownIn;

    protected override void LateUpdate()
    {
        // Written when the pad comes, goes or changes, or the language does: nothing is built on a frame like the last.
        if ((shown == Input.padKind && ReferenceEquals(shownIn, Localization.Lang.Current)) || GetComponent<Label>() is not { } l) return;
        shown = Input.padKind;
        shownIn = Localization.Lang.Current;
        l.text = Mechanics.KeyAim.HelpText;
    }
}

/// <summary>A settings switch's caption that follows its stored value ("Reduced motion: on").</summary>
public sealed class SwitchLabel : Component
{
    public string caption = "";
    public Func<bool> value = () => false;
    private Label? label;
    private int shown = -1;
    private string? shownIn;

    protected override void LateUpdate()
    {
        label ??= gameObject.FindDeep("Text")?.GetComponent<Label>();
        int on = value() ? 1 : 0;
        if (label is null || (on == shown && ReferenceEquals(shownIn, Localization.Lang.Current))) return;
        shown = on;
        shownIn = Localization.Lang.Current;
        label.text = Localization.Lang.T(caption + (on == 1 ? ": on" : ": off"));
    }
}
