using System.Buffers.Binary;

namespace KitchenFling.Ship.Tests;

/// <summary>What a native program or library file is built for, read from its header.</summary>
/// <param name="Format">"ELF" (Linux), "PE" (Windows) or "Mach-O" (macOS).</param>
/// <param name="Architectures">The processors it runs on ("x64", "arm64", ...; a universal Mach-O file names each).</param>
/// <param name="WindowsGui">For a PE program: true when it opens no console window.</param>
/// <param name="Signed">For a Mach-O file: true when it carries a code signature (macOS on arm64 runs nothing unsigned).</param>
internal sealed record NativeBinary(string Format, IReadOnlyList<string> Architectures, bool WindowsGui, bool Signed)
{
    /// <summary>Reads the header of <paramref name="path"/>; null when the file is none of the three formats.</summary>
    public static NativeBinary? Read(string path)
    {
        var b = File.ReadAllBytes(path);
        if (b.Length < 64)
        {
            return null;
        }

        if (b[0] == 0x7F && b[1] == (byte)'E' && b[2] == (byte)'L' && b[3] == (byte)'F')
        {
            var machine = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(18));
            return new("ELF", [machine switch { 0x3E => "x64", 0xB7 => "arm64", 0x03 => "x86", _ => $"machine {machine:x}" }], false, false);
        }

        if (b[0] == (byte)'M' && b[1] == (byte)'Z')
        {
            var pe = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(0x3C));
            var machine = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 4));
            var subsystem = BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(pe + 24 + 68));
            return new("PE", [machine switch { 0x8664 => "x64", 0xAA64 => "arm64", 0x14C => "x86", _ => $"machine {machine:x}" }], subsystem == 2, false);
        }

        var magic = BinaryPrimitives.ReadUInt32LittleEndian(b);
        if (magic == 0xFEEDFACF)
        {
            return new("Mach-O", [MachCpu(BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(4)))], false, MachSigned(b, 0));
        }

        if (BinaryPrimitives.ReadUInt32BigEndian(b) == 0xCAFEBABE)
        {
            var count = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(4));
            var cpus = new List<string>();
            var signed = true;
            for (var i = 0; i < count; i++)
            {
                var entry = b.AsSpan(8 + (20 * i));
                cpus.Add(MachCpu(BinaryPrimitives.ReadInt32BigEndian(entry)));
                signed &= MachSigned(b, BinaryPrimitives.ReadInt32BigEndian(entry[8..]));
            }

            return new("Mach-O", cpus, false, signed);
        }

        return null;
    }

    private static string MachCpu(int cpu) => cpu switch { 0x0100000C => "arm64", 0x01000007 => "x64", _ => $"cpu {cpu:x}" };

    // Walks the load commands of the 64-bit Mach-O image at offset for LC_CODE_SIGNATURE.
    private static bool MachSigned(byte[] b, int offset)
    {
        var commands = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(offset + 16));
        var at = offset + 32;
        for (var i = 0; i < commands; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(at));
            if (cmd == 0x1D)
            {
                return true;
            }

            at += BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at + 4));
        }

        return false;
    }
}
