using QuillonDrift.Daily;
using QuillonDrift.Engine;

namespace QuillonDrift.Desktop;

/// <summary>
/// --daily DATE: the day's board, made and certified by the solver (in worker processes, as the level
/// check plays) before any host starts, then printed as a level file, or played (--headless, or the window with --scene game).
/// </summary>
public static class DailyCommand
{
    /// <summary>Certification games in worker processes, as the window plays them.</summary>
    public static readonly DailyJudge Workers = DailyPuzzle.InFolder((dir, seed, unlimited, player) => LevelCheckCommand.PlayInWorker(1, seed, dir, unlimited, player));

    public static int Run(Options o, DateOnly day)
    {
        var console = Log.ConsoleSink(o.Verbose);
        Log.Sink = o.Verbose ? console : null;
        DailyLevel? level;
        try
        {
            level = DailyPuzzle.Make(day, Workers);
        }
        finally
        {
            Log.Sink = console;
        }
        if (level is null)
        {
            Runner.Fail($"no daily board for {DailyPuzzle.Format(day)} passed the solver");
            return Runner.BadLevel;
        }
        if (!o.Headless && o.Scene is null)
        {
            Console.Write(level.Text);
            return Runner.Ok;
        }
        return Runner.Run(o with { DailyLevel = level });
    }
}
