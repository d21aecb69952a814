/*
 * Decodes an X window dump held in memory and writes it out as an 8-bit RGB PNG. Convert reads the
 * header, unpacks the pixels through the channel masks into PNG scanlines, then emits the
 * signature and the IHDR, IDAT and IEND chunks in that order. Chunk frames each body with its
 * length and a checksum from Crc32.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace KitchenFling.EndToEnd.Tests;

/// <summary>Turns an X window dump (24/32-bit TrueColor, as xwd writes from Xvfb) into a PNG.</summary>
public static class XwdToPng
{
    public static void Convert(byte[] xwd, string pngPath)
    {
        // Header fields are big-endian 32-bit words whatever the pixel byte order, so U(4) reads
        // bytes 16 to 19.
        uint U(int field) => BinaryPrimitives.ReadUInt32BigEndian(xwd.AsSpan(field * 4, 4));
        var headerSize = (int)U(0);
        var width = (int)U(4);
        var height = (int)U(5);
        var byteOrder = U(7); // 0 = LSBFirst
        var bitsPerPixel = (int)U(11);
        var bytesPerLine = (int)U(12);
        var redMask = U(14);
        var greenMask = U(15);
        var blueMask = U(16);
        var colormapEntries = (int)U(19);
        if (bitsPerPixel != 32 && bitsPerPixel != 24)
        {
            throw new NotSupportedException($"xwd with {bitsPerPixel} bits per pixel");
        }

        // Pixels start after the header and a colormap of 12 bytes an entry: 256 entries push them
        // 3072 bytes further.
        var data = headerSize + (colormapEntries * 12);
        var bpp = bitsPerPixel / 8;
        var raw = new byte[height * ((width * 3) + 1)];
        for (var y = 0; y < height; y++)
        {
            var row = y * ((width * 3) + 1);
            raw[row] = 0; // no filter
            for (var x = 0; x < width; x++)
            {
                // Steps rows by the dump's own line length, which may include padding beyond width
                // times bpp.
                var at = data + (y * bytesPerLine) + (x * bpp);
                uint px = 0;
                for (var b = 0; b < bpp; b++)
                {
                    // With byteOrder 0, the bytes 11 22 33 00 (hex) become 0x00332211; otherwise
                    // they become 0x11223300.
                    px |= byteOrder == 0 ? (uint)xwd[at + b] << (8 * b) : (uint)xwd[at + b] << (8 * (bpp - 1 - b));
                }

                raw[row + 1 + (x * 3)] = Channel(px, redMask);
                raw[row + 2 + (x * 3)] = Channel(px, greenMask);
                raw[row + 3 + (x * 3)] = Channel(px, blueMask);
            }
        }

        using var file = File.Create(pngPath);
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(0), width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; // bit depth
        ihdr[9] = 2; // RGB
        Chunk(file, "IHDR", ihdr);
        using (var ms = new MemoryStream())
        {
            // Must be disposed before ms is read, because closing it flushes the last compressed
            // data and the zlib checksum.
            using (var z = new ZLibStream(ms, CompressionLevel.Fastest, leaveOpen: true))
            {
                z.Write(raw);
            }

            Chunk(file, "IDAT", ms.ToArray());
        }

        Chunk(file, "IEND", []);
    }

    private static byte Channel(uint px, uint mask)
    {
        if (mask == 0)
        {
            return 0;
        }

        // Scales any mask width to 0..255: mask 0xF800 gives shift 11 and max 31, so a full
        // channel of 31 becomes 255.
        var shift = System.Numerics.BitOperations.TrailingZeroCount(mask);
        var max = mask >> shift;
        return (byte)(((px & mask) >> shift) * 255 / max);
    }

    private static void Chunk(Stream s, string type, byte[] body)
    {
        Span<byte> len = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, body.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(body);
        // The checksum covers the type and the body but not the length, as PNG requires.
        var crc = Crc32(typeBytes, body);
        BinaryPrimitives.WriteUInt32BigEndian(len, crc);
        s.Write(len);
    }

    private static uint Crc32(byte[] a, byte[] b)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var part in new[] { a, b })
        {
            foreach (var x in part)
            {
                crc ^= x;
                for (var k = 0; k < 8; k++)
                {
                    crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
                }
            }
        }

        return ~crc;
    }
}
