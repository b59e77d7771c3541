using QuillonDrift.Engine;

namespace QuillonDrift.UI;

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
