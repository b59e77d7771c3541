using QuillonDrift.Engine;

namespace QuillonDrift.Services;

/// <summary>Analytics reports of the play loop; the local analytics log comes with the services.</summary>
public static class FirebaseManager
{
    public static void LogRemainingBalls(int shots) => Log.Info($"Analytics: remaining_balls {shots}");
    public static void LogLevelWinEvent(int level, int stars) => Log.Info($"Analytics: level_win {level} stars {stars}");
}
