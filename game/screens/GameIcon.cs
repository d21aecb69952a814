using System.Buffers.Binary;
using System.IO.Compression;
using Tovenrik.Runtime.UI;

namespace KitchenFling.Game.Screens;

/// <summary>
/// The program's icon: <see cref="BroccoliArt"/> on a cream tile with round corners and a deeper rim, painted at any size and written
/// as the files each system wants: a PNG (the Linux desktop entry's icon), an ICO (the Windows program's) and an
/// ICNS (the macOS bundle's).
/// </summary>
/// <remarks>
/// The files are kept in <c>app/icon/</c>, where the Windows build takes its icon from; a test checks that they are
/// what this code paints now (<see cref="WriteFiles"/> writes them anew after the art changed).
/// </remarks>
public static class GameIcon
{
    /// <summary>The icon files' name without extension.</summary>
    public const string FileName = "kitchen-fling";

    /// <summary>Side of the PNG icon, pixels.</summary>
    public const int PngSize = 256;

    /// <summary>Sides of the pictures in the ICO file, pixels.</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 256];

    /// <summary>The ICNS file's pictures: element type and side, pixels.</summary>
    public static readonly (string Type, int Size)[] IcnsPictures = [("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024)];

    /// <summary>The icon as <paramref name="size"/> x <paramref name="size"/> pixels, RGBA, rows from the top.</summary>
    public static byte[] Pixels(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var atlas = new SpriteAtlas(size + 4, size + 4);
        var sprite = atlas.Add("Icon", size, size, c =>
        {
            // A cream tile inside a deeper cream rim, so it stands out on light menus too.
            var edge = size / 32f;
            var half = (size * 0.5f) - edge;
            var rim = MathF.Max(1f, size / 40f);
            c.Fill(Shapes.RoundedBox(c.Center, new(half), size * 0.2f), ScreenStyle.DeepCream);
            c.Fill(Shapes.RoundedBox(c.Center, new(half - rim), (size * 0.2f) - rim), ScreenStyle.Cream);
            BroccoliArt.Paint(c);
        });
        var texture = sprite.Texture;
        var (left, top) = ((int)sprite.PixelRect.X, (int)sprite.PixelRect.Y);
        var pixels = new byte[size * size * 4];
        for (var y = 0; y < size; y++)
        {
            Array.Copy(texture.Pixels, (((top + y) * texture.Width) + left) * 4, pixels, y * size * 4, size * 4);
        }

        return pixels;
    }

    /// <summary>The icon as a PNG file of <paramref name="size"/> pixels a side.</summary>
    public static byte[] Png(int size) => EncodePng(Pixels(size), size, size);

    /// <summary>The icon as an ICO file holding a PNG picture of each of <see cref="IcoSizes"/>.</summary>
    public static byte[] Ico()
    {
        var pictures = IcoSizes.Select(Png).ToArray();
        using var m = new MemoryStream();
        using var w = new BinaryWriter(m);
        w.Write((ushort)0);
        w.Write((ushort)1);
        w.Write((ushort)pictures.Length);
        var offset = 6 + (16 * pictures.Length);
        for (var i = 0; i < pictures.Length; i++)
        {
            var side = IcoSizes[i];
            w.Write((byte)(side >= 256 ? 0 : side));
            w.Write((byte)(side >= 256 ? 0 : side));
            w.Write((byte)0);
            w.Write((byte)0);
            w.Write((ushort)1);
            w.Write((ushort)32);
            w.Write(pictures[i].Length);
            w.Write(offset);
            offset += pictures[i].Length;
        }

        foreach (var p in pictures)
        {
            w.Write(p);
        }

        w.Flush();
        return m.ToArray();
    }

    /// <summary>The icon as an ICNS file holding a PNG picture of each of <see cref="IcnsPictures"/>.</summary>
    public static byte[] Icns()
    {
        var elements = IcnsPictures.Select(p => (p.Type, Data: Png(p.Size))).ToArray();
        var length = 8 + elements.Sum(e => 8 + e.Data.Length);
        var file = new byte[length];
        "icns"u8.CopyTo(file);
        BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), length);
        var at = 8;
        foreach (var (type, data) in elements)
        {
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(file, at);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 4), 8 + data.Length);
            data.CopyTo(file, at + 8);
            at += 8 + data.Length;
        }

        return file;
    }

    /// <summary>Writes kitchen-fling.png, .ico and .icns into <paramref name="folder"/>.</summary>
    public static void WriteFiles(string folder)
    {
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, FileName + ".png"), Png(PngSize));
        File.WriteAllBytes(Path.Combine(folder, FileName + ".ico"), Ico());
        File.WriteAllBytes(Path.Combine(folder, FileName + ".icns"), Icns());
    }

    /// <summary>
    /// A PNG of RGBA <paramref name="pixels"/> (8 bits a channel, rows from the top, each row unfiltered), compressed
    /// as tightly as the deflate coder can.
    /// </summary>
    public static byte[] EncodePng(byte[] pixels, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != width * height * 4)
        {
            throw new ArgumentException($"{width} x {height} RGBA pixels are {width * height * 4} bytes, not {pixels.Length}", nameof(pixels));
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);

        using var raw = new MemoryStream();
        using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            for (var y = 0; y < height; y++)
            {
                z.WriteByte(0);
                z.Write(pixels, y * width * 4, width * 4);
            }
        }

        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The size and RGBA pixels of a PNG that <see cref="EncodePng"/> wrote (unfiltered rows, one picture).</summary>
    public static (int Width, int Height, byte[] Pixels) DecodePng(byte[] png)
    {
        ArgumentNullException.ThrowIfNull(png);
        var width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16));
        var height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
        using var compressed = new MemoryStream();
        var at = 8;
        while (at + 8 <= png.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(png, at + 4, 4);
            if (type == "IDAT")
            {
                compressed.Write(png, at + 8, length);
            }

            at += 12 + length;
        }

        compressed.Position = 0;
        using var z = new ZLibStream(compressed, CompressionMode.Decompress);
        using var rows = new MemoryStream();
        z.CopyTo(rows);
        var data = rows.ToArray();
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            var row = y * ((width * 4) + 1);
            if (data[row] != 0)
            {
                throw new InvalidDataException($"row {y} is filtered ({data[row]}); only unfiltered rows are read here");
            }

            Array.Copy(data, row + 1, pixels, y * width * 4, width * 4);
        }

        return (width, height, pixels);
    }

    // The CRC-32 of PNG chunks (polynomial 0xEDB88320), carried on from crc; the caller inverts the final value.
    private static uint Crc32(uint crc, byte[] data)
    {
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return crc;
    }

    private static void Chunk(Stream to, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        to.Write(four);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        to.Write(typeBytes);
        to.Write(data);
        var crc = ~Crc32(Crc32(uint.MaxValue, typeBytes), data);
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        to.Write(four);
    }
}
