/*
 * Exports the sound bank through the command line into a temporary folder, reads the WAV files
 * back with a reader of its own and measures them. ExportAndRead feeds the clip tests: names and
 * families come from SoundBank.Build, samples from the files. The music is not in that list, so
 * its test reads the file separately after an export. The other tests check the loudness measure
 * on known signals, that two builds are equal, and that a bad folder is refused.
 */
using QuillonDrift.Desktop;
using QuillonDrift.UI;

namespace QuillonDrift.Game.Tests.Sound;

/// <summary>
/// The sound bank checked by measurement, as nobody here can listen to it: every clip is written
/// with --export-sounds and read back from its WAV file. To look at a family yourself:
/// `quillon-drift --export-sounds DIR` and `sox DIR/pops.wav -n spectrogram -o pops.png`.
/// </summary>
public class SoundBankTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets a folder name of its
    /// own. Nothing is created here; the export does that.
    /// </summary>
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-sounds-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that never export leave no folder, and Delete would throw on a missing one.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    /// <summary>The clips the game asks the bank for by name, and its families by prefix.</summary>
    private static readonly string[] Named =
    {
        "click", "powerup_fill", "bug", "bugDissapier", "pops", "boiling", "hit", "kreakWheel", "spark", "winSound", "gameOver",
        "scoringStar", "scoring", "alert", "aplauds", "OutOfMoves", "Boom", "black_hole", "coins", "lightning", "bubble_cannon", "leaf", "wave",
    };

    private sealed record Measured(string name, SoundFamily family, int rate, float[] samples)
    {
        /// <summary>
        /// One channel only, so samples divided by rate is the length: 22050 samples at 22050 Hz
        /// last 1 s.
        /// </summary>
        public float Seconds => samples.Length / (float)rate;
        public float Peak => samples.Length == 0 ? 0 : samples.Max(MathF.Abs);
        public double Mean => samples.Length == 0 ? 0 : samples.Average(s => (double)s);
        public float Edge(bool start)
        {
            // At 22050 Hz this is 5 samples. The lower limit of 1 matters for rates below 4000,
            // where the division gives 0 and Max would throw on an empty part.
            int n = Math.Max(1, rate / 4000); // the first or last quarter millisecond
            var part = start ? samples.Take(n) : samples.Skip(samples.Length - n);
            return part.Max(MathF.Abs);
        }
    }

    private List<Measured> ExportAndRead()
    {
        var old = Console.Out;
        // Console.Out belongs to the whole process, so the finally puts it back even if the export
        // throws.
        Console.SetOut(new StringWriter());
        int status;
        try { status = Runner.Execute(new[] { "--export-sounds", dir }); }
        finally { Console.SetOut(old); }
        Assert.Equal(Runner.Ok, status);
        return SoundBank.Build().Select(c => Read(c.name, c.family, Path.Combine(dir, c.name + ".wav"))).ToList();
    }

    /// <summary>A 16-bit PCM mono WAV file, read without the game's own code.</summary>
    private static Measured Read(string name, SoundFamily family, string file)
    {
        // Fields are read at the fixed offsets of the plain 44-byte header. A file with an extra
        // chunk before the samples fails at the "data" check instead of being misread.
        var bytes = File.ReadAllBytes(file);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));  // PCM
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));  // mono
        int rate = BitConverter.ToInt32(bytes, 24);
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        Assert.Equal("data", System.Text.Encoding.ASCII.GetString(bytes, 36, 4));
        // The size at byte 40 is in bytes, two per sample. The file must end right after them: 100
        // samples make 244 bytes.
        int count = BitConverter.ToInt32(bytes, 40) / 2;
        Assert.Equal(44 + count * 2, bytes.Length);
        var samples = new float[count];
        // Dividing by 32768 maps the 16-bit range to -1 up to just under 1.
        for (int i = 0; i < count; i++) samples[i] = BitConverter.ToInt16(bytes, 44 + i * 2) / 32768f;
        return new Measured(name, family, rate, samples);
    }

    /// <summary>
    /// The floor of 1e-9 turns silence into -180 dB instead of minus infinity. An amplitude of 0.5
    /// gives about -6.02.
    /// </summary>
    private static double Db(double linear) => 20 * Math.Log10(Math.Max(linear, 1e-9));

    [Fact]
    public void Every_clip_is_exported_with_the_names_the_game_plays()
    {
        var clips = ExportAndRead();
        var names = clips.Select(c => c.name).ToHashSet();
        foreach (var n in Named) Assert.Contains(n, names);
        foreach (var family in new[] { "powerup_click", "combo", "swish", "baby", "character" })
            Assert.Contains(family + "0", names);
        Assert.Equal(clips.Count + 1, Directory.GetFiles(dir, "*.wav").Length); // and the music
        // A set drops duplicates, so equal counts mean that each name is used once. Two clips of
        // one name would share a single WAV file.
        Assert.Equal(names.Count, clips.Count);
    }

    [Fact]
    public void Every_clip_is_clean_level_with_its_family_and_of_its_length()
    {
        // Faults are collected instead of asserted one by one, so a single run names every bad
        // clip.
        var faults = new List<string>();
        foreach (var c in ExportAndRead())
        {
            var levels = SoundBank.Levels(c.family);
            // An empty clip goes no further, because the edge and first-sample checks below need
            // at least one sample.
            if (c.samples.Length == 0) { faults.Add($"{c.name}: empty"); continue; }
            if (Db(c.Peak) > -1.0) faults.Add($"{c.name}: peak {Db(c.Peak):F2} dBFS is above -1 dBFS");
            if (Math.Abs(c.Mean) > 0.001) faults.Add($"{c.name}: offset {c.Mean:F4} (DC)");
            double loud = SoundBank.LoudnessDb(c.samples, c.rate);
            if (Math.Abs(loud - levels.loudnessDb) > 1.5)
                faults.Add($"{c.name}: loudness {loud:F1} dBFS, its family {c.family} sits at {levels.loudnessDb} ± 1.5");
            if (c.Seconds < levels.minSeconds || c.Seconds > levels.maxSeconds)
                faults.Add($"{c.name}: {c.Seconds:F3} s, {c.family} clips last {levels.minSeconds}..{levels.maxSeconds} s");
            // A clip that starts or stops away from silence clicks.
            if (c.Edge(start: true) > 0.05f * c.Peak) faults.Add($"{c.name}: starts with a click ({c.Edge(true):F3})");
            if (c.Edge(start: false) > 0.05f * c.Peak) faults.Add($"{c.name}: ends with a click ({c.Edge(false):F3})");
            // The edge limits above scale with the clip's peak (a peak of 0.5 allows 0.025). This
            // one is absolute: 0.002 is about 65 steps of 16 bits.
            if (Math.Abs(c.samples[0]) > 0.002f || Math.Abs(c.samples[^1]) > 0.002f) faults.Add($"{c.name}: first or last sample is not silent");
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_music_loops_without_a_seam()
    {
        // Called for the files it writes; the returned clips do not include the music.
        ExportAndRead();
        var m = Read("music", SoundFamily.Music, Path.Combine(dir, "music.wav"));
        var levels = SoundBank.Levels(SoundFamily.Music);
        Assert.InRange(m.Seconds, levels.minSeconds, levels.maxSeconds);
        Assert.True(Db(m.Peak) <= -1.0, $"peak {Db(m.Peak):F2} dBFS");
        Assert.True(Math.Abs(m.Mean) < 0.001, $"offset {m.Mean:F4}");
        Assert.InRange(SoundBank.LoudnessDb(m.samples, m.rate), levels.loudnessDb - 1.5, levels.loudnessDb + 1.5);

        // Where the last sample runs into the first, the wave steps no further than it does anywhere
        // inside the tune (a seam is a jump, a click).
        var steps = new List<float>();
        for (int i = 1; i < m.samples.Length; i++) steps.Add(MathF.Abs(m.samples[i] - m.samples[i - 1]));
        steps.Sort();
        // Of 100,000 sorted steps this takes number 99,900, leaving 99 larger ones above it. A few
        // freak jumps inside the tune therefore cannot raise the limit for the seam.
        float typicalLarge = steps[(int)(steps.Count * 0.999)];
        float seam = MathF.Abs(m.samples[0] - m.samples[^1]);
        Assert.True(seam <= typicalLarge, $"the loop point steps by {seam:F4}, the tune's largest steps are {typicalLarge:F4}");
        // Nor does the level change there more than at the tune's other bar lines (eight bars).
        int tenth = m.rate / 10, bar = m.samples.Length / 8;
        // Gives the level of the tenth of a second after a point minus that of the tenth before
        // it. At 0 the part before is the end of the tune, just as it is heard when looping.
        double Change(int at)
        {
            var before = at == 0 ? m.samples.AsSpan(m.samples.Length - tenth) : m.samples.AsSpan(at - tenth, tenth);
            return Db(Rms(m.samples.AsSpan(at, tenth))) - Db(Rms(before));
        }
        var inside = Enumerable.Range(1, 7).Select(b => Change(b * bar)).ToList();
        double atLoop = Change(0);
        Assert.True(atLoop <= inside.Max() + 3 && atLoop >= inside.Min() - 3,
            $"the level changes by {atLoop:F1} dB at the loop point, by {inside.Min():F1}..{inside.Max():F1} dB at the other bar lines");
        Assert.True(Db(Rms(m.samples.AsSpan(0, tenth))) > -45, "the tune starts in silence: the loop would leave a gap");
    }

    private static double Rms(ReadOnlySpan<float> s)
    {
        // Summed in double, so that many small squares are not lost to rounding. An empty span
        // gives 0 and not a division by zero.
        double sum = 0;
        foreach (var v in s) sum += v * (double)v;
        return Math.Sqrt(sum / Math.Max(1, s.Length));
    }

    [Fact]
    public void The_loudness_measure_reads_a_known_tone_right()
    {
        // A full-scale sine has an RMS of -3.01 dBFS; half of it -9.03.
        var sine = Enumerable.Range(0, 22050).Select(i => 0.5f * MathF.Sin(2 * MathF.PI * 441 * i / 22050f)).ToArray();
        // 20 * log10(0.5 / sqrt 2) is -9.03. At 441 Hz one period is 50 samples, so the tone holds
        // 441 whole periods and no cut-off one shifts the result.
        Assert.Equal(-9.03, SoundBank.LoudnessDb(sine), 1);
        // Pure silence must come out at a finite floor of -120.
        Assert.Equal(-120, SoundBank.LoudnessDb(new float[100]), 1);
    }

    [Fact]
    public void The_bank_is_the_same_in_every_build()
    {
        var a = SoundBank.Build();
        var b = SoundBank.Build();
        Assert.Equal(a.Select(c => c.name), b.Select(c => c.name));
        // Clips are paired by index. The name check above has already shown both lists to have the
        // same length and order, so b[i] exists and is the matching clip.
        for (int i = 0; i < a.Count; i++) Assert.Equal(a[i].clip.Data, b[i].clip.Data);
    }

    [Fact]
    public void An_export_folder_under_a_file_is_refused_on_the_command_line()
    {
        // An ordinary file stands where the export would need a folder, so a folder below it
        // cannot be made.
        var file = Path.Combine(Path.GetTempPath(), "qd-sounds-file-" + Guid.NewGuid().ToString("N"));
        File.WriteAllText(file, "x");
        try
        {
            var err = new StringWriter();
            var old = Console.Error;
            Console.SetError(err);
            int status;
            // The parent is a file: refused on the command line already.
            try { status = Runner.Execute(new[] { "--export-sounds", Path.Combine(file, "sub") }); }
            finally { Console.SetError(old); }
            Assert.Equal(Runner.BadCommandLine, status);
            Assert.StartsWith("quillon-drift: ", err.ToString());
        }
        finally { File.Delete(file); }
    }
}
