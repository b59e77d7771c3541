/*
 * Writes the chosen level's stored score into the label under Slot/Score on enable and blanks it
 * on disable.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Platform;
using QuillonDrift.Play;

namespace QuillonDrift.Services;

/// <summary>The leaderboard without a network: the stored best score of the chosen level.</summary>
public sealed class Offlineleadboard : Component
{
    private Label? label;

    protected override void OnEnable()
    {
        label ??= gameObject.FindChild("Slot")?.FindChild("Score")?.GetComponent<Label>();
        if (label is null) return;
        int level = PlayerPrefs.GetInt("OpenLevel", 0);
        // With OpenLevel 7 the key is "Score7", and a stored 12500 is shown as "12,500". A missing
        // key reads as 0.
        label.text = PlayerPrefs.GetInt("Score" + level, 0).ToString("N0", CultureInfo.InvariantCulture);
    }

    protected override void OnDisable()
    {
        if (label is not null) label.text = "";
    }
}
