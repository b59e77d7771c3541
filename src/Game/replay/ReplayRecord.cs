using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using QuillonDrift.Engine;

namespace QuillonDrift.Replays;

/// <summary>
/// One attempt at a level, everything needed to play it again frame for frame: which level
/// file (and its SHA-256), the seeds, the clock and the wall clock at the start, the player's
/// stored values and the remote values the play reads, and the input tape.
/// </summary>
public sealed record ReplayRecord
{
    public int Level { get; init; }
    /// <summary>Folder the level came from; empty for the game's own levels.</summary>
    public string LevelsDir { get; init; } = "";
    /// <summary>SHA-256 of the level file's bytes.</summary>
    public byte[] LevelHash { get; init; } = Array.Empty<byte>();
    /// <summary>The seed the run was started with (the state JSON reports it).</summary>
    public int RunSeed { get; init; }
    /// <summary>The seed of the game's random source for this attempt.</summary>
    public int AttemptSeed { get; init; }
    /// <summary>Seconds of game time a frame ran.</summary>
    public float Step { get; init; } = 1f / 60f;
    public World.ClockState Start { get; init; }
    /// <summary>The local date and time when the attempt began (the life timer reads it).</summary>
    public DateTime Wall { get; init; }
    /// <summary>Every stored value of the player as the attempt began.</summary>
    public IReadOnlyDictionary<string, object> Prefs { get; init; } = new Dictionary<string, object>();
    /// <summary>The remote values in use, as a JSON object ("" for the defaults).</summary>
    public string RemoteValues { get; init; } = "";
    /// <summary>The attempt's frames and their input.</summary>
    public int Frames { get; init; }
    public byte[] Tape { get; init; } = Array.Empty<byte>();
    /// <summary>How the attempt ended, for lists ("WinMenu", "PreFailed", ... or the state it was left in).</summary>
    public string Outcome { get; init; } = "";
    public int Score { get; init; }
    /// <summary>The development keys were on: a replay presses them to the same effect.</summary>
    public bool DevKeys { get; init; }
    /// <summary>The recording's distance from UTC at <see cref="Wall"/> (null: not known, an older replay).</summary>
    public TimeSpan? WallOffset { get; init; }
    /// <summary>What the game held in memory from before the attempt: the life timer counting on the map (<see cref="Progress.LifeTimerState"/>), the boosts still on.</summary>
    public IReadOnlyDictionary<string, object> Carried { get; init; } = new Dictionary<string, object>();
}
