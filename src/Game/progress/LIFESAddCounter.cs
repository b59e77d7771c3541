using QuillonDrift.Localization;
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift.Progress;

/// <summary>The life shop's countdown label: "   Full", or the time to the next life.</summary>
public sealed class LIFESAddCounter : Component
{
    protected override void Update()
    {
        float hours = InitScript.Existing?.TotalTimeForRestLifeHours ?? 0f;
        var text = InitScript.CountdownText(InitScript.RestLifeTimer, hours);
        // Shown in the player's language; the profile keeps its own wording.
        var shown = text.Trim() == "Full" ? "   " + Lang.T("Full") : text;
        if (GetComponent<Label>() is { } label) { label.enabled = true; label.text = shown; }
        else if (GetComponent<TextMesh>() is { } tm) { tm.enabled = true; tm.text = text; }
        InitScript.timeForReps = text;
    }
}
