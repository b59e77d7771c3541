/*
 * Polls a delegate in LateUpdate and rewrites the translated caption only when the on/off state or
 * the language has changed.
 */
using QuillonDrift.Engine;

namespace QuillonDrift.UI;

/// <summary>A settings switch's caption that follows its stored value ("Reduced motion: on").</summary>
public sealed class SwitchLabel : Component
{
    internal string caption = "";
    internal Func<bool> value = () => false;
    private Label? label;
    /// <summary>
    /// Starts at -1, which matches neither 0 nor 1, so the first pass that finds a label writes its
    /// text.
    /// </summary>
    private int shown = -1;
    private string? shownIn;

    protected override void LateUpdate()
    {
        label ??= gameObject.FindDeep("Text")?.GetComponent<Label>();
        int on = value() ? 1 : 0;
        // Without a label nothing is recorded as shown, so a later pass still writes.
        if (label is null || (on == shown && ReferenceEquals(shownIn, Localization.Lang.Current))) return;
        shown = on;
        shownIn = Localization.Lang.Current;
        label.text = Localization.Lang.T(caption + (on == 1 ? ": on" : ": off"));
    }
}
