using QuillonDrift.Desktop;
using QuillonDrift.Engine.RaylibHost;
using Raylib_cs;

namespace QuillonDrift.Game.Tests.Desktop;

/// <summary>One font on every platform: the game's own, beside its licence; the built-in one draws readable text when asked for.</summary>
public sealed class FontWindowTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "qd-fontwin-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
    }

    [Fact]
    public void The_game_draws_with_the_font_it_ships_whatever_the_machine_has()
    {
        Assert.Equal(FontLocator.ShippedPath, FontLocator.Find());
        Assert.Null(FontLocator.Check(FontLocator.ShippedPath));
        var licence = Path.Combine(Path.GetDirectoryName(FontLocator.ShippedPath)!, "DejaVuSans-Bold.LICENSE.txt");
        Assert.Contains("Bitstream", File.ReadAllText(licence));
    }

    /// <summary>The share of white pixels where the Play button's label is drawn on the title screen.</summary>
    private double WhiteInPlayLabel(string? font)
    {
        var shot = Path.Combine(dir, $"menu-{font ?? "own"}.png");
        var env = new Dictionary<string, string>();
        if (font is not null) env["QUILLON_FONT"] = font;
        var run = GameProcess.RunWith(env, "--scene", "menu", "--seed", "3", "--verbose", "--data-dir", Path.Combine(dir, "data"),
            "--screenshot", shot, "--screenshot-after", "1", "--quit-after", "1.2");
        Assert.True(run.Status == Runner.Ok, run.ToString());
        if (font == FontLocator.BuiltIn) Assert.Contains("Text uses the built-in font.", run.Out + run.Err);
        var image = Raylib.LoadImage(shot);
        try
        {
            int white = 0, all = 0;
            for (int y = 680; y < 730; y++)
                for (int x = 240; x < 440; x++, all++)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    if (c.R > 250 && c.G > 250 && c.B > 250) white++;
                }
            return (double)white / all;
        }
        finally { Raylib.UnloadImage(image); }
    }

    [SkippableFact]
    public void The_built_in_font_draws_letters_not_white_blocks()
    {
        var noDisplay = DisplayCheck.Problem();
        Skip.If(noDisplay is not null, $"{noDisplay} (run under xvfb-run for the window test).");
        // "Play" in white on green: strokes cover a part of the label's box, blocks most of it.
        double own = WhiteInPlayLabel(null), builtin = WhiteInPlayLabel(FontLocator.BuiltIn);
        Assert.InRange(own, 0.03, 0.25);
        Assert.InRange(builtin, 0.03, 0.25);
    }
}
