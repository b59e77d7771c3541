/*
 * Checks widths read from an installed DejaVu Sans Bold, the refusal of broken font data, and the
 * size a label picks for its box. Font gives the tests their metrics and throws if the face is
 * missing. The label test sets the static Label.Metrics and Label.TextScale before it asks for a
 * size.
 */
using System.Numerics;
using QuillonDrift.Engine;
using QuillonDrift.Engine.Tests.Drawing;

namespace QuillonDrift.Engine.Tests.UI;

/// <summary>Text measured with a font's own advances, and the player's text size.</summary>
public class TextMeasureTests
{
    private static FontMetrics Font => GameFont.Metrics ?? throw new InvalidOperationException("DejaVu Sans Bold is not installed");

    [Fact]
    public void The_font_s_advances_are_read_from_its_tables()
    {
        // DejaVu Sans Bold: 2048 units an em; 'W' is 2259 wide, 'i' 702, 'a' 1382.
        Assert.Equal(2259f / 2048f * 100f, Font.LineWidth("W", 100f), 2);
        Assert.Equal(1382f / 2048f * 100f, Font.LineWidth("a", 100f), 2);
        Assert.Equal(702f / 2048f * 100f, Font.LineWidth("i", 100f), 2);
        // Widths add up glyph by glyph with no kerning, and text of several lines is as wide as
        // its widest line.
        Assert.Equal(Font.LineWidth("Wi", 10f), Font.LineWidth("W", 10f) + Font.LineWidth("i", 10f), 3);
        Assert.Equal(Font.LineWidth("ab", 20f), Font.Width("ab\na", 20f), 3);
        Assert.True(Font.Covers('ß') && Font.Covers('ã') && Font.Covers('¡') && Font.Covers('★'));
        Assert.False(Font.Covers(0x4E2D)); // no CJK in this face
    }

    [Theory]
    [InlineData(0)]
    [InlineData(11)]
    [InlineData(300)]
    [InlineData(-1)]
    public void A_damaged_font_is_refused_with_a_clear_error(int keep)
    {
        var bytes = File.ReadAllBytes(GameFont.Find()!);
        // A negative value keeps the first 12 bytes and fills the rest with 0xFF, so the start is
        // intact but what follows is nonsense. Other values cut the file short, 0 leaving it
        // empty.
        var cut = keep < 0 ? bytes.Select((b, i) => i < 12 ? b : (byte)0xFF).ToArray() : bytes.Take(keep).ToArray();
        Assert.Throws<InvalidDataException>(() => FontMetrics.Parse(cut));
    }

    [Theory]
    [InlineData("Play", 1.5f, false, 36f)]             // room to grow: the full size
    [InlineData("A much longer caption", 1.5f, false, 24f)] // no room: never below its own size
    [InlineData("A much longer caption", 1f, true, -1f)]    // shrinks to fit its box
    [InlineData("Play", 1f, false, 24f)]
    public void The_text_size_grows_a_label_only_where_its_box_has_room(string text, float scale, bool shrink, float expected)
    {
        using var host = TestWorld.Start(() => { });
        Label.Metrics = Font;
        Label.TextScale = scale;
        var canvas = UIFactory.CreateCanvas();
        var label = UIFactory.CreateLabel(canvas.gameObject, "Caption", text, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 40), 24);
        label.shrinkToFit = shrink;
        float size = label.FittedFontSize(200, 40);
        // A scale of 1.5 turns 24 into 36 where there is room. The -1 marks a case checked by
        // range: the shrunk text must nearly fill the 200 wide box.
        if (expected > 0) Assert.Equal(expected, size, 2);
        else Assert.InRange(Font.Width(text, size), 199f, 200.01f);
        // Text may overrun the box only at the label's own size of 24.
        Assert.True(Font.Width(text, size) <= 200.01f || size == 24f);
    }
}
