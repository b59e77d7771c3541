using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Level;
using QuillonDrift.Play;
using QuillonDrift.UI;

namespace QuillonDrift;

/// <summary>
/// When a screenshot asked for without a time is taken: once every scripted step has run and
/// the game has stood settled (<see cref="ScriptPlayer.Settled"/>, and no win menu counting up)
/// for half a second. So a shot shows what the steps led to, never a scene still loading
/// or a panel still popping in. A game that never settles is shot 30 s after the last step.
/// </summary>
public sealed class SettledMoment
{
    private float calmSince = float.NaN, stepsDoneAt = float.NaN;

    /// <summary>The moment came by the time limit, not by the game settling.</summary>
    public bool TimedOut { get; private set; }

    /// <summary>Call once a frame; true from the frame the shot is due.</summary>
    public bool Reached(bool stepsDone)
    {
        float now = Time.time;
        if (!stepsDone) { calmSince = float.NaN; return false; }
        if (float.IsNaN(stepsDoneAt)) stepsDoneAt = now;
        if (now - stepsDoneAt >= ScriptPlayer.StepLimit) { TimedOut = true; return true; }
        if (!Calm()) { calmSince = float.NaN; return false; }
        if (float.IsNaN(calmSince)) calmSince = now;
        return now - calmSince >= ScriptPlayer.CalmSeconds;
    }

    private static bool Calm()
    {
        if (!ScriptPlayer.Settled()) return false;
        // The win menu's stars and score still counting up are not what the run led to yet.
        foreach (var c in GameObject.FindObjectsOfType<UI.MenuComplete>())
            if (c.CountingUp) return false;
        return true;
    }
}
