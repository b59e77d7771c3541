namespace QuillonDrift.Progress;

/// <summary>
/// The life timer as it stands in memory: it counts on from the title and the map into a
/// level, and only part of it is ever stored. A replay takes it along, so a life comes back
/// in the very frame it came back when the attempt was played.
/// </summary>
public static class LifeTimerState
{
    /// <summary>The timer's values now; empty when the profile is not running yet (the run opened on the level).</summary>
    public static Dictionary<string, object> Capture()
    {
        var values = new Dictionary<string, object>();
        if (InitScript.Instance is not { } profile) return values;
        values["lifes"] = InitScript.Lifes;
        values["gems"] = InitScript.Gems;
        values["restLifeTimer"] = InitScript.RestLifeTimer;
        values["lifeDeadline"] = InitScript.LifeDeadline is { } d ? d.ToString("o", System.Globalization.CultureInfo.InvariantCulture) : "";
        values["totalTimeForRestLife"] = InitScript.TotalTimeForRestLife;
        values["dateOfExit"] = InitScript.DateOfExit;
        values["startTimer"] = profile.startTimer ? 1 : 0;
        return values;
    }

    /// <summary>Puts back what <see cref="Capture"/> took, into the profile of a fresh world; values missing or of another kind are left as they are.</summary>
    public static void Apply(IReadOnlyDictionary<string, object> values)
    {
        if (values.Count == 0 || InitScript.Instance is not { } profile) return;
        if (values.GetValueOrDefault("lifes") is int lifes) InitScript.Lifes = Math.Clamp(lifes, 0, Math.Max(InitScript.CapOfLife, lifes));
        if (values.GetValueOrDefault("gems") is int gems && gems >= 0) InitScript.Gems = gems;
        if (values.GetValueOrDefault("restLifeTimer") is float rest && float.IsFinite(rest)) InitScript.RestLifeTimer = rest;
        if (values.GetValueOrDefault("totalTimeForRestLife") is float total && float.IsFinite(total) && total > 0) InitScript.TotalTimeForRestLife = total;
        if (values.GetValueOrDefault("dateOfExit") is string exit) InitScript.DateOfExit = exit;
        // The deadline itself (a record made before it was kept has only the seconds left).
        if (values.GetValueOrDefault("lifeDeadline") is string deadline)
            InitScript.LifeDeadline = deadline.Length > 0 && WallClock.TryParse(deadline, out var d) ? d : null;
        if (values.GetValueOrDefault("startTimer") is int on) profile.startTimer = on != 0;
    }
}
