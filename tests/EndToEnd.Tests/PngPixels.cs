/*
 * Decodes a PNG into a flat array of samples so that a test can check single pixels. Read walks
 * the chunks, takes size and channel count from IHDR, inflates the joined IDAT data and undoes
 * each row's filter; only then does it build the object, and At just indexes the finished array.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>The pixels of a PNG file as the program writes them (8 bits per sample, RGB or RGBA, not interlaced).</summary>
public sealed class PngPixels
{
    private readonly byte[] _pixels;
    private readonly int _channels;

    private PngPixels(int width, int height, int channels, byte[] pixels)
    {
        Width = width;
        Height = height;
        _channels = channels;
        _pixels = pixels;
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The red, green and blue of the pixel at <paramref name="x"/>, <paramref name="y"/> (from the top left).</summary>
    public (byte R, byte G, byte B) At(int x, int y)
    {
        var i = ((y * Width) + x) * _channels;
        return (_pixels[i], _pixels[i + 1], _pixels[i + 2]);
    }

    public static PngPixels Read(string path)
    {
        var file = File.ReadAllBytes(path);
        int width = 0, height = 0, channels = 0;
        using var compressed = new MemoryStream();
        // Starts after the 8-byte PNG signature and stops when too few bytes remain for another
        // chunk's length and type.
        for (var at = 8; at + 8 <= file.Length;)
        {
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(at));
            var type = System.Text.Encoding.ASCII.GetString(file, at + 4, 4);
            var data = file.AsSpan(at + 8, length);
            if (type == "IHDR")
            {
                width = (int)BinaryPrimitives.ReadUInt32BigEndian(data);
                height = (int)BinaryPrimitives.ReadUInt32BigEndian(data[4..]);
                if (data[8] != 8 || data[12] != 0 || data[10] != 0 || data[11] != 0 || data[9] is not (2 or 6))
                {
                    throw new NotSupportedException($"{path}: only 8-bit RGB or RGBA PNGs without interlacing are read here");
                }

                channels = data[9] == 6 ? 4 : 3;
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks are consecutive pieces of one zlib stream that may be cut
                // anywhere, so they are joined before inflating.
                compressed.Write(data);
            }

            // Length counts the data alone; the 12 covers the length field, the type and the
            // trailing CRC, 4 bytes each.
            at += 12 + length;
        }

        compressed.Position = 0;
        using var inflate = new ZLibStream(compressed, CompressionMode.Decompress);
        var stride = width * channels;
        // Each row carries one filter byte before its samples: an RGB image 2 pixels wide has a
        // stride of 6 and 7 raw bytes per row.
        var raw = new byte[height * (stride + 1)];
        inflate.ReadExactly(raw);
        var pixels = new byte[height * stride];
        for (var y = 0; y < height; y++)
        {
            var filter = raw[y * (stride + 1)];
            for (var x = 0; x < stride; x++)
            {
                // Neighbours come from samples already decoded, which is why rows run downwards
                // and bytes rightwards. Those outside the image count as 0.
                var left = x >= channels ? pixels[(y * stride) + x - channels] : 0;
                var up = y > 0 ? pixels[((y - 1) * stride) + x] : 0;
                var corner = x >= channels && y > 0 ? pixels[((y - 1) * stride) + x - channels] : 0;
                var predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, corner),
                    _ => throw new InvalidDataException($"{path}: PNG row filter {filter}"),
                };
                // PNG filters add modulo 256, which the cast does: raw 250 with prediction 10
                // gives 4.
                pixels[(y * stride) + x] = (byte)(raw[(y * (stride + 1)) + 1 + x] + predicted);
            }
        }

        return new PngPixels(width, height, channels, pixels);
    }

    private static int Paeth(int a, int b, int c)
    {
        var p = a + b - c;
        var pa = Math.Abs(p - a);
        var pb = Math.Abs(p - b);
        var pc = Math.Abs(p - c);
        // Ties prefer left, then up, as the format demands. With a=10, b=20, c=12, p is 18 and the
        // distances are 8, 2 and 6, so b is chosen.
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
