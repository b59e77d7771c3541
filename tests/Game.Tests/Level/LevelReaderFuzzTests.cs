using System.Diagnostics;
using System.Text;
using QuillonDrift.Engine;
using QuillonDrift.Level;

namespace QuillonDrift.Game.Tests.Level;

/// <summary>
/// Seeded mutations of the shipped levels through the real file reader: each one is either
/// read into sound parameters or refused by the reader itself; nothing else may escape.
/// The same seed gives the same cases, so a failure names the case that repeats it.
/// </summary>
public sealed class LevelReaderFuzzTests : LevelTestBase
{
    private const int Seed = 20261224;
    private const int Cases = 4000;
    private static readonly TimeSpan Budget = TimeSpan.FromSeconds(90);

    private static readonly string[] Extremes =
    [
        "-1", "0", "1", "26", "27", "770", "2147483647", "2147483648", "-2147483648", "99999999999", "1e5", "",
        "NaN", "/", "//", "0x10", "+3", " ", "\t", "\r", "999", "1000", "33554432", "ⅷ", "٣",
    ];

    private static readonly string[] Keys =
    [
        "MODE ", "SIZE ", "LIMIT ", "COLOR LIMIT ", "STARS ", "POWERUPS ", "ADDITIONAL_LIMIT ", "RANDOM_SIZE ",
        "LINE_CONFIGURATION ", "LINE_TYPES ", "BLOCKS_TARGETS ", "BLOCKS_RANDOM_LEVEL ",
    ];

    [Fact]
    public void Mutated_shipped_levels_are_read_or_refused_and_nothing_else()
    {
        var shipped = Directory.GetFiles(LevelData.DefaultLevelsDirectory).OrderBy(f => f, StringComparer.Ordinal)
            .Select(File.ReadAllBytes).ToArray();
        Assert.NotEmpty(shipped);
        int items = LevelEditorBase.Instance!.items.Count;
        var rng = new Random(Seed);
        var clock = Stopwatch.StartNew();
        int read = 0, refused = 0, n = 0;
        for (; n < Cases && clock.Elapsed < Budget; n++)
        {
            var bytes = Mutate(shipped[rng.Next(shipped.Length)], rng);
            File.WriteAllBytes(Path.Combine(Dir, "1"), bytes);
            try
            {
                if (LevelData.LoadDataFromLocal(1))
                {
                    read++;
                    // What a read lets through must be playable numbers.
                    Assert.InRange(LevelData.LimitAmount, 0, LevelData.MaxLimit);
                    Assert.All(LevelData.map, v => Assert.InRange(v, 0, items - 1));
                    // A map can name every ordinary colour (nine); the fallback palette has at most five.
                    Assert.InRange(LevelData.colorsDict.Count, 1, 9);
                    Assert.Equal(Enumerable.Range(0, LevelData.colorsDict.Count), LevelData.colorsDict.Keys.OrderBy(k => k));
                }
                else
                {
                    refused++;
                    Assert.NotNull(LevelData.LastError);
                }
                LevelData.LoadLevel(1); // the goal-only read of the map and the play menu
            }
            catch (Exception e) when (e is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"case {n} (seed {Seed}) threw {e.GetType().Name}: {e.Message}\n--- file ---\n{Encoding.UTF8.GetString(bytes)}");
            }
        }
        Assert.True(n >= 1000, $"only {n} cases ran in the time budget");
        // Both roads must be taken, or the mutations are too weak (or too strong) to mean anything.
        Assert.True(read > n / 20 && refused > n / 20, $"{read} read, {refused} refused of {n}");
    }

    private static byte[] Mutate(byte[] original, Random rng)
    {
        var text = new List<byte>(original);
        int steps = 1 + rng.Next(3);
        for (int s = 0; s < steps; s++)
        {
            switch (rng.Next(8))
            {
                case 0: // flip bits
                    for (int k = 1 + rng.Next(4); k > 0 && text.Count > 0; k--)
                        text[rng.Next(text.Count)] ^= (byte)(1 << rng.Next(8));
                    break;
                case 1: // cut a stretch
                    if (text.Count > 0)
                    {
                        int at = rng.Next(text.Count);
                        text.RemoveRange(at, Math.Min(text.Count - at, 1 + rng.Next(40)));
                    }
                    break;
                case 2: // insert odd bytes
                {
                    var junk = new byte[1 + rng.Next(8)];
                    rng.NextBytes(junk);
                    text.InsertRange(rng.Next(text.Count + 1), junk);
                    break;
                }
                default:
                    text = new List<byte>(Encoding.UTF8.GetBytes(MutateLines(Encoding.UTF8.GetString(text.ToArray()), rng)));
                    break;
            }
        }
        return text.ToArray();
    }

    private static string MutateLines(string text, Random rng)
    {
        var lines = text.Split('\n').ToList();
        if (lines.Count == 0) lines.Add("");
        int i = rng.Next(lines.Count);
        switch (rng.Next(6))
        {
            case 0: lines.Insert(rng.Next(lines.Count + 1), lines[i]); break;          // a line twice
            case 1: lines.RemoveAt(i); break;                                            // a line missing
            case 2:                                                                       // two lines swapped
                int j = rng.Next(lines.Count);
                (lines[i], lines[j]) = (lines[j], lines[i]);
                break;
            case 3:                                                                       // a number made extreme
            {
                var pieces = lines[i].Split(' ');
                int p = rng.Next(pieces.Length);
                var sub = pieces[p].Split('/');
                sub[rng.Next(sub.Length)] = Extremes[rng.Next(Extremes.Length)];
                pieces[p] = string.Join('/', sub);
                lines[i] = string.Join(' ', pieces);
                break;
            }
            case 4: lines[i] = Keys[rng.Next(Keys.Length)] + lines[i]; break;            // a key in front
            default:                                                                      // a row far too long
                lines.Insert(rng.Next(lines.Count + 1), string.Join(' ', Enumerable.Repeat("1", 1 + rng.Next(900))));
                break;
        }
        return string.Join('\n', lines);
    }
}
