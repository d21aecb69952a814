
/*
 * Compares a font that Prepare rasterises ahead and Take hands over with the same file loaded
 * directly, glyph by glyph and in the atlas. It also checks that Take gives null for a path other
 * than the prepared one. Both tests skip when SystemFonts cannot find the default family.
 */
using Tovenrik.Runtime.UI;

namespace Tovenrik.Runtime.Tests.UI;

public sealed class FontPreparationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AFontRasterisedAheadHasTheGlyphsAndAtlasPlacesOfOneTheDrawerLoadsItself(bool bold)
    {
        var font = new UIFont(UIFont.Default.Family, bold);
        var path = SystemFonts.Find(font.Family, font.Bold);
        Assert.SkipWhen(path is null, "DejaVu Sans is not installed");

        FontPreparation.Prepare(font);
        var prepared = FontPreparation.Take(font, path!);
        Assert.NotNull(prepared);
        var ahead = prepared.Describe();
        var cut = FontPreparation.AtlasDifference(path!, prepared.Atlas);
        // Describe and AtlasDifference read the prepared font, so both run before it is released.
        prepared.Release();
        Assert.Equal(string.Empty, cut);

        // Without a window raylib rasterises the font and skips only the texture upload.
        var direct = FontPreparation.DescribeLoadedDirectly(path!);

        Assert.Equal(95, ahead.Length);
        Assert.Equal(direct, ahead);
        // The first Take removed the prepared font, so asking again gives null.
        Assert.Null(FontPreparation.Take(font, path!));
    }

    [Fact]
    public void AFontPreparedFromAnotherFileIsNotUsed()
    {
        var font = new UIFont(UIFont.Default.Family, bold: true);
        Assert.SkipWhen(SystemFonts.Find(font.Family, font.Bold) is null, "DejaVu Sans is not installed");

        FontPreparation.Prepare(font);

        Assert.Null(FontPreparation.Take(font, "/no/such/font.ttf"));
    }
}
