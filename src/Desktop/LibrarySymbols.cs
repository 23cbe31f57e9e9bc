/*
 * Parses library files held in memory as byte arrays, without loading or running them. Both entry
 * points do their reading inside Guarded, walk the symbol entries of their format and pass each
 * usable name and value to a Found, which keeps the answers. The returned array runs parallel to
 * the requested names, so index k answers names[k]. Values are in the file's own numbering:
 * MousePresses adds the distance the library moved on loading before it uses one as a pointer.
 */
using System.Buffers.Binary;
using System.Text;

namespace WellGarden.Desktop;

/// <summary>
/// Reads where a native library file puts its functions, exported or not, from the file's own symbol table:
/// 64-bit little-endian ELF (Linux) and 64-bit Mach-O, thin or universal (macOS). Each answer is the
/// symbol's value in the file, 0 where the function is absent or named twice with different values.
/// A file that is not what it should be, or is cut short, throws <see cref="InvalidDataException"/>.
/// </summary>
internal static class LibrarySymbols
{
    public const uint MachOX64 = 0x01000007, MachOArm64 = 0x0100000C;

    /// <summary>
    /// Checks the header, then walks the section headers for the symbol table. A library stripped
    /// of that table is not an error: no section matches and each value comes back 0.
    /// </summary>
    public static ulong[] ElfFunctions(byte[] elf, params string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var found = new Found(names, prefix: "");
        return Guarded(() =>
        {
            var span = elf.AsSpan();
            ulong shoff = U64(span, 0x28);
            int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
            for (int s = 0; s < shnum; s++)
            {
                // The checked arithmetic turns an offset too large for an int into an exception,
                // which Guarded reports as a malformed file, instead of letting it wrap to a wrong
                // place.
                var sh = span.Slice(checked((int)shoff + s * shentsize), 64);
                if (U32(sh, 4) != 2) continue; // the full symbol table, not the exported one
                int link = (int)U32(sh, 40);
                // A symbol table's link field is the index of the section holding its names, so
                // that header is found by the same arithmetic.
                var strings = span.Slice(checked((int)shoff + link * shentsize), 64);
                var names0 = span.Slice(checked((int)U64(strings, 24)), checked((int)U64(strings, 32)));
                var table = span.Slice(checked((int)U64(sh, 24)), checked((int)U64(sh, 32)));
                // Entries are 24 bytes: name offset at 0, type in the low four bits of byte 4,
                // value at 8. A shorter remainder at the end is ignored.
                for (int at = 0; at + 24 <= table.Length; at += 24)
                {
                    var sym = table.Slice(at, 24);
                    if ((sym[4] & 0xf) != 2 || U64(sym, 8) == 0) continue; // functions with an address
                    found.Offer(CString(names0, (int)U32(sym, 0)), U64(sym, 8));
                }
            }
            return found.Values;
        });
    }

    /// <summary>From a universal file, the slice for <paramref name="cpu"/> (one of the MachO constants); a thin file must be for it.</summary>
    public static ulong[] MachOFunctions(byte[] file, uint cpu, params string[] names)
    {
        return Guarded(() =>
        {
            var span = file.AsSpan();
            if (span.Length < 8) throw new InvalidDataException("not a Mach-O file");
            // The universal header is big-endian, while the slices read here are little-endian,
            // hence the two sets of readers. Any other first number is left for Thin to judge.
            uint fat = BinaryPrimitives.ReadUInt32BigEndian(span);
            if (fat is 0xCAFEBABE or 0xCAFEBABF)
            {
                bool wide = fat == 0xCAFEBABF;
                int count = checked((int)BinaryPrimitives.ReadUInt32BigEndian(span[4..]));
                // The wide form has 64-bit offsets and sizes, so its entries are longer. In the
                // narrow form the second entry starts at 8 + 1 * 20 = 28.
                int entry = wide ? 32 : 20;
                for (int i = 0; i < count; i++)
                {
                    var arch = span.Slice(8 + i * entry, entry);
                    if (BinaryPrimitives.ReadUInt32BigEndian(arch) != cpu) continue;
                    long offset = wide ? checked((long)BinaryPrimitives.ReadUInt64BigEndian(arch[8..])) : BinaryPrimitives.ReadUInt32BigEndian(arch[8..]);
                    long size = wide ? checked((long)BinaryPrimitives.ReadUInt64BigEndian(arch[16..])) : BinaryPrimitives.ReadUInt32BigEndian(arch[12..]);
                    // Offsets inside a slice count from the slice's own start, so Thin gets just
                    // that part. It checks the processor again in the slice's own header.
                    return Thin(span.Slice(checked((int)offset), checked((int)size)), cpu, names);
                }
                throw new InvalidDataException("no slice for this processor");
            }
            return Thin(span, cpu, names);
        });
    }

    private static ulong[] Thin(ReadOnlySpan<byte> m, uint cpu, string[] names)
    {
        if (m.Length < 32 || U32(m, 0) != 0xFEEDFACF) throw new InvalidDataException("not a 64-bit little-endian Mach-O file");
        if (U32(m, 4) != cpu) throw new InvalidDataException("Mach-O file for another processor");
        // C functions carry a leading underscore in Mach-O, so InitWindow is looked up as
        // _InitWindow; callers pass the plain name.
        var found = new Found(names, prefix: "_");
        int commands = (int)U32(m, 16), at = 32;
        for (int c = 0; c < commands; c++)
        {
            uint cmd = U32(m, at), size = U32(m, at + 4);
            // A command includes its own 8 bytes of type and size. Without this check a size of 0
            // would keep the loop on the same command.
            if (size < 8) throw new InvalidDataException("bad load command");
            if (cmd == 0x2) // the symbol table
            {
                int symoff = checked((int)U32(m, at + 8)), nsyms = checked((int)U32(m, at + 12));
                var strings = m.Slice(checked((int)U32(m, at + 16)), checked((int)U32(m, at + 20)));
                var table = m.Slice(symoff, checked(nsyms * 16));
                for (int s = 0; s < nsyms; s++)
                {
                    var sym = table.Slice(s * 16, 16);
                    byte type = sym[4];
                    // Defined in a section, not a debugger entry; local or exported alike.
                    if ((type & 0xe0) != 0 || (type & 0x0e) != 0x0e || sym[5] == 0 || U64(sym, 8) == 0) continue;
                    found.Offer(CString(strings, (int)U32(sym, 0)), U64(sym, 8));
                }
            }
            at = checked(at + (int)size);
        }
        return found.Values;
    }

    /// <summary>
    /// Collects the answers for one read. Both readers skip symbols whose value is 0, so 0 in
    /// Values is free to mean no answer.
    /// </summary>
    private sealed class Found(string[] names, string prefix)
    {
        private readonly byte[][] _wanted = names.Select(n => Encoding.ASCII.GetBytes(prefix + n)).ToArray();
        private readonly bool[] _twice = new bool[names.Length];
        public readonly ulong[] Values = new ulong[names.Length];

        public void Offer(ReadOnlySpan<byte> name, ulong value)
        {
            for (int k = 0; k < _wanted.Length; k++)
            {
                if (!name.SequenceEqual(_wanted[k])) continue;
                // Repeating the same value changes nothing. Offered 0x1000 and then 0x2000, the
                // entry drops to 0 and is marked, so a third offer of 0x1000 cannot bring it back.
                if (Values[k] == 0 && !_twice[k]) Values[k] = value;
                else if (Values[k] != value) { Values[k] = 0; _twice[k] = true; }
            }
        }
    }

    /// <summary>
    /// Slices beyond the data and checked overflows become InvalidDataException, which
    /// MousePresses.Install catches to fall back to reading presses per frame; the two raw
    /// exceptions are not in its list.
    /// </summary>
    private static ulong[] Guarded(Func<ulong[]> read)
    {
        try { return read(); }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException("library file cut short or malformed", e);
        }
    }

    /// <summary>
    /// Returns a view into the string table, without the closing zero. An offset outside the table
    /// throws from the slice and is translated by Guarded.
    /// </summary>
    private static ReadOnlySpan<byte> CString(ReadOnlySpan<byte> strings, int at)
    {
        var s = strings[at..];
        int end = s.IndexOf((byte)0);
        if (end < 0) throw new InvalidDataException("unterminated symbol name");
        return s[..end];
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
