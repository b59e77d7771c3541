/*
 * Copies InitScript.Gems to the HUD label, setting the text only when the number has changed.
 */
using QuillonDrift.Localization;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Art;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.Progress;
using QuillonDrift.UI;

namespace QuillonDrift.Mechanics;

/// <summary>Keeps the coin count on the HUD up to date.</summary>
public sealed class CoinCounter : Component
{
    internal Label? label;
    /// <summary>
    /// Starts at int.MinValue so that a count of 0 is also written the first time.
    /// </summary>
    private int shown = int.MinValue;

    protected override void Update()
    {
        if (label is null || shown == InitScript.Gems) return;
        shown = InitScript.Gems;
        label.text = shown.ToString(CultureInfo.InvariantCulture);
    }
}
