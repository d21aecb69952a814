/*
 * Decodes the PNG, ICO and ICNS icons stored in the repository and compares them with what
 * GameIcon.Pixels paints at the same size. The two container tests walk the file's header and
 * index by hand, cut out each embedded PNG and give it to GameIcon.DecodePng; the three file tests
 * end in AssertSamePicture. The last test opens no file: it samples painted pixels, because the
 * comparisons alone would pass if art and files were wrong in the same way.
 */
using System.Buffers.Binary;
using KitchenFling.Game.Screens;

namespace KitchenFling.Ship.Tests;

/// <summary>
/// The icon files in app/icon are the broccoli as the game's art code paints it now. After a change to the art, write
/// them anew: <c>KITCHENFLING_WRITE_ICONS=1 dotnet test tests/Ship.Tests --filter GameIcon</c>.
/// </summary>
public sealed class GameIconTests
{
    private static readonly string Folder = Path.Combine(Repository.Root, "app", "icon");

    /// <summary>
    /// A static constructor runs once, before the first test object is made, so newly written files
    /// are in place before a test reads them. Folder is set by then, since field initialisers run
    /// ahead of this body.
    /// </summary>
    static GameIconTests()
    {
        if (Environment.GetEnvironmentVariable("KITCHENFLING_WRITE_ICONS") == "1")
        {
            GameIcon.WriteFiles(Folder);
        }
    }

    [Fact]
    public void ThePngIconIsTheArtCodesPicture()
    {
        var (w, h, pixels) = GameIcon.DecodePng(File.ReadAllBytes(Path.Combine(Folder, GameIcon.FileName + ".png")));
        Assert.Equal((GameIcon.PngSize, GameIcon.PngSize), (w, h));
        AssertSamePicture(GameIcon.Pixels(GameIcon.PngSize), pixels, "kitchen-fling.png");
    }

    [Fact]
    public void TheIcoFileHoldsEachSizeOfTheArtCodesPicture()
    {
        var ico = File.ReadAllBytes(Path.Combine(Folder, GameIcon.FileName + ".ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(GameIcon.IcoSizes.Length, count);
        for (var i = 0; i < count; i++)
        {
            // The index follows a 6-byte header in steps of 16 bytes, so the second entry starts
            // at byte 22.
            var entry = ico.AsSpan(6 + (16 * i));
            // The side is stored in one byte, which cannot hold 256; the format writes 0 for it.
            var side = entry[0] == 0 ? 256 : entry[0];
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            var (w, h, pixels) = GameIcon.DecodePng(ico.AsSpan(offset, length).ToArray());
            Assert.Equal((side, side), (w, h));
            AssertSamePicture(GameIcon.Pixels(side), pixels, $"kitchen-fling.ico at {side} px");
        }
    }

    [Fact]
    public void TheIcnsFileHoldsEachSizeOfTheArtCodesPicture()
    {
        var icns = File.ReadAllBytes(Path.Combine(Folder, GameIcon.FileName + ".icns"));
        Assert.Equal("icns", System.Text.Encoding.ASCII.GetString(icns, 0, 4));
        // The length in the header counts the whole file, its own 8 bytes included.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var at = 8;
        var seen = new List<string>();
        while (at < icns.Length)
        {
            var type = System.Text.Encoding.ASCII.GetString(icns, at, 4);
            // A block's length includes its 8-byte head: the picture is length - 8 bytes long, and
            // the next block starts at + length.
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4));
            var side = GameIcon.IcnsPictures.Single(p => p.Type == type).Size;
            var (w, h, pixels) = GameIcon.DecodePng(icns.AsSpan(at + 8, length - 8).ToArray());
            Assert.Equal((side, side), (w, h));
            AssertSamePicture(GameIcon.Pixels(side), pixels, $"kitchen-fling.icns {type}");
            seen.Add(type);
            at += length;
        }

        // Comparing the sequences also catches a missing, repeated or reordered picture.
        Assert.Equal(GameIcon.IcnsPictures.Select(p => p.Type), seen);
    }

    [Fact]
    public void TheIconIsTheGreenBroccoliOnACreamTileWithClearCorners()
    {
        var size = 64;
        var px = GameIcon.Pixels(size);
        (int R, int G, int B, int A) At(int x, int y)
        {
            // Rows run from the top with four bytes per pixel: At(8, 54) at size 64 starts at (54
            // * 64 + 8) * 4 = 13856.
            var i = ((y * size) + x) * 4;
            return (px[i], px[i + 1], px[i + 2], px[i + 3]);
        }

        Assert.Equal(0, At(0, 0).A);
        Assert.Equal(0, At(size - 1, size - 1).A);
        var cream = At(8, size - 10);
        Assert.Equal(255, cream.A);
        Assert.True(cream.R > 240 && cream.G > 230, $"the tile is cream, found {cream}");
        var head = At(size / 2, size / 4);
        Assert.True(head.G > head.R + 40 && head.G > head.B + 40, $"the head is green, found {head}");
    }

    private static void AssertSamePicture(byte[] expected, byte[] actual, string what)
    {
        Assert.Equal(expected.Length, actual.Length);
        var worst = 0;
        for (var i = 0; i < expected.Length; i++)
        {
            // Bytes subtract as int, so a darker and a brighter channel both count; a difference
            // of 1 is let through below.
            worst = Math.Max(worst, Math.Abs(expected[i] - actual[i]));
        }

        Assert.True(worst <= 1, $"{what} differs from what the art code paints now by up to {worst} in a channel; write the icons anew (see {nameof(GameIconTests)})");
    }
}
