/*
 * Checks how a text element breaks, places, sizes and refreshes its glyphs, and how system fonts
 * are looked up by family. Most layout tests swap in metrics with a constant advance of 0.5, so at
 * font size 20 a glyph takes 10 units and expected lines and edges can be counted by hand. They
 * set properties first and call RebuildMesh before reading lines, vertices or the used size. The
 * metrics test steps whole frames instead and reads the canvas's draw list.
 */
using System.Numerics;
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.UI;

public class TextTests
{
    /// <summary>Every glyph is half the size wide, so widths are easy to count.</summary>
    private sealed class HalfWidth : IGlyphMetrics
    {
        public float Advance(int codepoint) => 0.5f;
    }

    private static TextElement Make(UIRig rig, string text, Vector2 size, UIFont font)
    {
        var t = UIFactory.CreateText("T", rig.Root, size, Vector2.Zero, text, 20f, font: font);
        return t;
    }

    [Fact]
    public void WrappingBreaksAtSpacesAndInsideLongWords()
    {
        var rig = new UIRig();
        var font = new UIFont("Test") { Metrics = new HalfWidth() };
        // 10 units per glyph at size 20: the 100-unit box holds 10 glyphs per line.
        var t = Make(rig, "one two three fourfivesixseven", new Vector2(100f, 400f), font);
        t.RebuildMesh();
        // "one two" takes 7 glyphs and adding " three" would need 13, so the line breaks at the
        // space and drops it. The last word has 16 glyphs and no space, so it is cut after the
        // tenth.
        Assert.Equal(new[] { "one two", "three", "fourfivesi", "xseven" }, Enumerable.Range(0, t.LineCount).Select(i => t.GetLine(i).ToString()));

        t.Wrap = false;
        t.RebuildMesh();
        Assert.Equal(1, t.LineCount);

        // Wrapping is still off here, so the second line can come only from the newline.
        t.Text = "a\nb";
        t.RebuildMesh();
        Assert.Equal(2, t.LineCount);
    }

    [Fact]
    public void TextSetFromCharactersLaysOutAndReadsAsTheSameString()
    {
        var rig = new UIRig();
        var font = new UIFont("Test") { Metrics = new HalfWidth() };
        var fromString = Make(rig, "one two three", new Vector2(100f, 400f), font);
        var fromChars = Make(rig, "x", new Vector2(100f, 400f), font);
        // This rebuild clears the dirty flag, so the check after SetText shows that SetText raised
        // it.
        fromChars.RebuildMesh();

        fromChars.SetText("one two three".AsSpan());
        Assert.True(fromChars.IsVerticesDirty);
        var expected = fromString.RebuildMesh().Vertices.ToArray();
        Assert.Equal(expected, fromChars.RebuildMesh().Vertices.ToArray());
        Assert.Equal("one two three", fromChars.Text);

        // The same characters again change nothing; shorter ones replace the longer text; a string set after works as before.
        fromChars.SetText("one two three".AsSpan());
        Assert.False(fromChars.IsVerticesDirty);
        fromChars.SetText("12".AsSpan());
        fromChars.RebuildMesh();
        Assert.Equal(new[] { "12" }, Enumerable.Range(0, fromChars.LineCount).Select(i => fromChars.GetLine(i).ToString()));
        Assert.Equal("12", fromChars.Text);
        // The text now held came in as characters; an equal string must still count as no change.
        fromChars.Text = "12";
        Assert.False(fromChars.IsVerticesDirty);
        fromChars.Text = "a b";
        Assert.True(fromChars.IsVerticesDirty);
    }

    /// <summary>
    /// Four glyphs make a block 40 wide and 20 high in a 200 by 100 box whose origin is its centre.
    /// Lower right therefore starts at 100 - 40 = 60 and tops out at -50 + 20 = -30.
    /// </summary>
    [Theory]
    [InlineData(TextAlign.UpperLeft, -100f, 50f)]
    [InlineData(TextAlign.MiddleCenter, -20f, 10f)]
    [InlineData(TextAlign.LowerRight, 60f, -30f)]
    public void AlignmentPlacesTheBlockInTheRectangle(TextAlign align, float left, float top)
    {
        var rig = new UIRig();
        var font = new UIFont("Test") { Metrics = new HalfWidth() };
        var t = Make(rig, "abcd", new Vector2(200f, 100f), font);
        t.Alignment = align;
        var m = t.RebuildMesh().Vertices.ToArray();
        Assert.Equal(4 * 6, m.Length);
        Assert.Equal(left, m.Min(v => v.Position.X), 3);
        Assert.Equal(top, m.Max(v => v.Position.Y), 3);
        Assert.Equal((int)'a', m[0].Glyph);
    }

    [Fact]
    public void BestFitShrinksUntilTheTextFits()
    {
        var rig = new UIRig();
        var font = new UIFont("Test") { Metrics = new HalfWidth() };
        var t = Make(rig, "12345678", new Vector2(100f, 40f), font);
        // Without wrapping the text stays on one line, so only a smaller size can meet the width.
        t.Wrap = false;
        t.BestFit = true;
        t.MinFontSize = 10f;
        t.MaxFontSize = 60f;
        t.RebuildMesh();
        // 8 glyphs of half the size fit 100 units up to size 25; the height allows 40.
        Assert.Equal(25f, t.UsedFontSize);

        // One glyph would fit the width even at size 60, so the height of 40 decides. The size
        // must grow back from 25, not only shrink.
        t.Text = "1";
        t.RebuildMesh();
        Assert.Equal(40f, t.UsedFontSize);
    }

    [Fact]
    public void NewMetricsLayTheTextOutAgain()
    {
        var rig = new UIRig();
        var font = new UIFont("Test");
        var t = Make(rig, "abc", new Vector2(400f, 100f), font);
        rig.Frame();
        var before = rig.Canvas.DrawList.Vertices.ToArray().Max(v => v.Position.X);
        // No property of the text element changes between the two frames, so a moved right edge
        // can come only from the font's new metrics.
        font.Metrics = new HalfWidth();
        rig.Frame();
        var after = rig.Canvas.DrawList.Vertices.ToArray().Max(v => v.Position.X);
        Assert.NotEqual(before, after);
    }

    [Theory]
    [InlineData(false, "DejaVuSans.ttf")]
    [InlineData(true, "DejaVuSans-Bold.ttf")]
    public void TheSystemFontIsFoundByFamily(bool bold, string file)
    {
        // This needs both DejaVu Sans files installed on the machine that runs the test.
        var path = SystemFonts.Find("DejaVu Sans", bold);
        Assert.NotNull(path);
        Assert.Equal(file, Path.GetFileName(path));
        Assert.True(File.Exists(path));
    }

    [Fact]
    public void AFamilyTheSystemLacksIsNotSwappedForAnother()
    {
        // fontconfig answers every query with its nearest match; a different family must not pass for the one asked.
        Assert.Null(SystemFonts.Find("No Such Family Anywhere", false));
    }
}
