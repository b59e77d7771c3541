using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using QuillonDrift.Engine;

namespace QuillonDrift.Replays;

/// <summary>
/// The replay file: "QDRP", a version byte, then the record deflated, ending in the first
/// bytes of its own SHA-256 so a damaged file is told apart from a real one.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".qdreplay";
    private static readonly byte[] Magic = "QDRP"u8.ToArray();
    // 2: the tape may carry a gamepad (a tape of version 1 reads the same, it only has none).
    private const byte Version = 2, OldestVersion = 1;
    private const int CheckBytes = 8;
    /// <summary>Far more than any attempt: a file claiming more is damaged, and is not inflated further.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>The longest a recorded attempt may play: a day, as --quit-after allows a run.</summary>
    public const double MaxSeconds = 86_400;
    /// <summary>How far into a run an attempt may start (a window left open for a week).</summary>
    public const double MaxStartClock = 7 * MaxSeconds;
    /// <summary>The shortest frame a host runs (a thousand a second).</summary>
    public const float MinStep = 1f / 1000f;
    public const int MaxLevel = 9999;
    /// <summary>Dates a replay may start at: far enough from the ends of the calendar that a day of play fits.</summary>
    public static readonly DateTime MinWall = new(1970, 1, 1), MaxWall = new(9000, 1, 1);

    private static bool InRange(double v, double max) => double.IsFinite(v) && v >= 0 && v <= max;

    private static bool AllFinite(IReadOnlyDictionary<string, object> values) =>
        values.Values.All(v => v switch { float f => float.IsFinite(f), double d => double.IsFinite(d), _ => true });

    private enum ValueKind : byte { Int = 1, Long = 2, Float = 3, Double = 4, Text = 5 }

    [Flags]
    private enum Flags : byte { DevKeys = 1, WallOffset = 2, Carried = 4 }

    public static byte[] Encode(ReplayRecord r)
    {
        var body = new MemoryStream();
        using (var w = new BinaryWriter(body, Encoding.UTF8, leaveOpen: true))
        {
            w.Write(r.Level);
            w.Write(r.LevelsDir);
            w.Write((byte)r.LevelHash.Length);
            w.Write(r.LevelHash);
            w.Write(r.RunSeed);
            w.Write(r.AttemptSeed);
            w.Write(r.Step);
            w.Write(r.Start.Clock);
            w.Write(r.Start.FixedClock);
            w.Write(r.Start.FrameCount);
            w.Write(r.Wall.Ticks);
            w.Write((byte)r.Wall.Kind);
            WriteValues(w, r.Prefs);
            w.Write(r.RemoteValues);
            w.Write(r.Outcome);
            w.Write(r.Score);
            w.Write7BitEncodedInt(r.Frames);
            w.Write7BitEncodedInt(r.Tape.Length);
            w.Write(r.Tape);
            // Added later, after the tape: a replay written before them reads with the defaults.
            w.Write((byte)((r.DevKeys ? Flags.DevKeys : 0) | (r.WallOffset is null ? 0 : Flags.WallOffset) | (r.Carried.Count == 0 ? 0 : Flags.Carried)));
            if (r.WallOffset is { } offset) w.Write((short)offset.TotalMinutes);
            if (r.Carried.Count > 0) WriteValues(w, r.Carried);
        }
        var plain = body.ToArray();
        var check = SHA256.HashData(plain);
        var file = new MemoryStream();
        file.Write(Magic);
        file.WriteByte(Version);
        using (var z = new DeflateStream(file, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            z.Write(plain);
            z.Write(check, 0, CheckBytes);
        }
        return file.ToArray();
    }

    private static void WriteValues(BinaryWriter w, IReadOnlyDictionary<string, object> values)
    {
        w.Write7BitEncodedInt(values.Count);
        foreach (var (key, value) in values)
        {
            w.Write(key);
            switch (value)
            {
                case int i: w.Write((byte)ValueKind.Int); w.Write(i); break;
                case long l: w.Write((byte)ValueKind.Long); w.Write(l); break;
                case float f: w.Write((byte)ValueKind.Float); w.Write(f); break;
                case double d: w.Write((byte)ValueKind.Double); w.Write(d); break;
                default: w.Write((byte)ValueKind.Text); w.Write(Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture) ?? ""); break;
            }
        }
    }

    private static SortedDictionary<string, object> ReadValues(BinaryReader r)
    {
        int count = r.Read7BitEncodedInt();
        if (count < 0 || count > 1_000_000) throw new ReplayException("is damaged (its stored values)");
        var values = new SortedDictionary<string, object>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            string key = r.ReadString();
            values[key] = (ValueKind)r.ReadByte() switch
            {
                ValueKind.Int => r.ReadInt32(),
                ValueKind.Long => r.ReadInt64(),
                ValueKind.Float => r.ReadSingle(),
                ValueKind.Double => r.ReadDouble(),
                ValueKind.Text => r.ReadString(),
                _ => throw new ReplayException("is damaged (a stored value of no known kind)"),
            };
        }
        return values;
    }

    /// <summary>Reads a replay's bytes; anything but a whole, unchanged replay throws <see cref="ReplayException"/>.</summary>
    public static ReplayRecord Decode(byte[] data)
    {
        if (data.Length < Magic.Length + 1 || !data.AsSpan(0, Magic.Length).SequenceEqual(Magic))
            throw new ReplayException("is not a replay file");
        if (data[Magic.Length] is < OldestVersion or > Version)
            throw new ReplayException($"is a replay of another version of the game (format {data[Magic.Length]}, this game reads {Version})");
        byte[] plain;
        try
        {
            using var z = new DeflateStream(new MemoryStream(data, Magic.Length + 1, data.Length - Magic.Length - 1), CompressionMode.Decompress);
            var all = new MemoryStream();
            var buffer = new byte[16 * 1024];
            int n;
            while ((n = z.Read(buffer, 0, buffer.Length)) > 0)
            {
                all.Write(buffer, 0, n);
                if (all.Length > MaxBytes) throw new ReplayException("is damaged (it unpacks to more than any attempt holds)");
            }
            plain = all.ToArray();
        }
        catch (InvalidDataException)
        {
            throw new ReplayException("is damaged (it does not unpack)");
        }
        if (plain.Length < CheckBytes) throw new ReplayException("is damaged (it is cut short)");
        var content = plain.AsSpan(0, plain.Length - CheckBytes);
        if (!SHA256.HashData(content).AsSpan(0, CheckBytes).SequenceEqual(plain.AsSpan(plain.Length - CheckBytes)))
            throw new ReplayException("is damaged (its check does not match)");
        try
        {
            using var r = new BinaryReader(new MemoryStream(plain, 0, plain.Length - CheckBytes), Encoding.UTF8);
            int level = r.ReadInt32();
            string dir = r.ReadString();
            var hash = r.ReadBytes(r.ReadByte());
            int runSeed = r.ReadInt32(), attemptSeed = r.ReadInt32();
            float step = r.ReadSingle();
            var start = new World.ClockState(r.ReadDouble(), r.ReadDouble(), r.ReadInt32());
            long ticks = r.ReadInt64();
            var kind = (DateTimeKind)r.ReadByte();
            var prefs = ReadValues(r);
            string remote = r.ReadString();
            string outcome = r.ReadString();
            int score = r.ReadInt32();
            int frames = r.Read7BitEncodedInt();
            int tapeLength = r.Read7BitEncodedInt();
            var tape = r.ReadBytes(tapeLength);
            Flags flags = r.BaseStream.Position < r.BaseStream.Length ? (Flags)r.ReadByte() : 0;
            TimeSpan? offset = null;
            if (flags.HasFlag(Flags.WallOffset))
            {
                short minutes = r.ReadInt16();
                if (Math.Abs((int)minutes) > 14 * 60) throw new ReplayException("is damaged (its time zone)");
                offset = TimeSpan.FromMinutes(minutes);
            }
            IReadOnlyDictionary<string, object> carried = flags.HasFlag(Flags.Carried) ? ReadValues(r) : new Dictionary<string, object>();
            if (tape.Length != tapeLength || level < 1 || level > MaxLevel || hash.Length != 32 || !(step >= MinStep && step <= 1))
                throw new ReplayException("is damaged (its header)");
            // Every field within what a run can hold, so nothing later overflows or plays for ever.
            if (frames < 0 || frames * (double)step > MaxSeconds)
                throw new ReplayException($"is damaged (its length: {frames} frames, more than the {MaxSeconds:0} seconds a run may last)");
            if (!InRange(start.Clock, MaxStartClock) || !InRange(start.FixedClock, MaxStartClock) || start.FrameCount < 0 || start.FrameCount > MaxStartClock / MinStep)
                throw new ReplayException("is damaged (its clock)");
            if (!Enum.IsDefined(kind) || ticks < MinWall.Ticks || ticks > MaxWall.Ticks)
                throw new ReplayException("is damaged (its date and time)");
            if (dir.Length > 4095 || dir.Any(char.IsControl) || (dir.Length > 0 && !Path.IsPathRooted(dir)))
                throw new ReplayException("is damaged (its level folder)");
            if (!AllFinite(prefs) || !AllFinite(carried))
                throw new ReplayException("is damaged (a stored value is not a number)");
            // The tape is read through once here: a replay that cannot be played to its end is refused before it starts.
            try
            {
                var reader = new InputTapeReader(tape, frames);
                var frame = new InputFrame();
                while (!reader.Done) reader.Next(frame);
            }
            catch (InvalidDataException)
            {
                throw new ReplayException("is damaged (its input)");
            }
            return new ReplayRecord
            {
                Level = level, LevelsDir = dir, LevelHash = hash, RunSeed = runSeed, AttemptSeed = attemptSeed, Step = step,
                Start = start, Wall = new DateTime(ticks, kind), Prefs = prefs, RemoteValues = remote,
                Outcome = outcome, Score = score, Frames = frames, Tape = tape,
                DevKeys = flags.HasFlag(Flags.DevKeys), WallOffset = offset, Carried = carried,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException or ArgumentException or OverflowException)
        {
            throw new ReplayException("is damaged (it is cut short)");
        }
    }

    /// <summary>Reads a replay file; a missing, unreadable or damaged one throws <see cref="ReplayException"/>.</summary>
    public static ReplayRecord Read(string path)
    {
        byte[]? data;
        try
        {
            // Only a regular file, and never more than a replay can hold: a pipe or a device is refused, not waited on.
            data = RegularFile.ReadBytes(path, MaxBytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayException($"could not be read ({e.Message})");
        }
        if (data is null) throw new ReplayException("does not exist");
        return Decode(data);
    }
}
