using System.Globalization;
using QuillonDrift.Engine;
using QuillonDrift.Progress;

namespace QuillonDrift.Localization;

/// <summary>Keeps a settings button saying the language or the text size in use.</summary>
public sealed class SettingCaption : Component
{
    internal bool textSize;
    private Label? label;
    private string? shownLanguage;
    private int shownSize;

    protected override void LateUpdate()
    {
        label ??= gameObject.FindDeep("Text")?.GetComponent<Label>();
        if (label is null) return;
        // Written only when the choice changed: nothing is made a frame.
        int size = LanguageSettings.TextSize;
        if (shownLanguage == Lang.Current && shownSize == size) return;
        shownLanguage = Lang.Current; shownSize = size;
        label.text = textSize ? LanguageSettings.TextSizeCaption() : LanguageSettings.LanguageCaption();
    }
}
