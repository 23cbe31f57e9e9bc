/*
 * Reads the symbol tables of the shipped raylib builds through LibrarySymbols and compares the
 * addresses found with fixed ones. It also joins the two macOS builds into a universal file to
 * test the choice of slice, and feeds in mismatched or shortened files, which must raise
 * InvalidDataException. The expected numbers belong to the exact library files, so they must be
 * renewed whenever the package changes.
 */
using System.Buffers.Binary;
using WellGarden.Desktop;

namespace WellGarden.Tests.Desktop;

/// <summary>
/// The symbol tables of the window library as shipped for each system: the window code finds its hidden
/// mouse-button functions by these numbers, so they must be the ones the library's own tools print
/// (llvm-nm on the files of the pinned package).
/// </summary>
public class LibrarySymbolsTests
{
    /// <summary>
    /// Results come back in the order of the names asked for, so this order must match the number
    /// columns in Libraries.
    /// </summary>
    private static readonly string[] Names = ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];

    private static byte[] Shipped(string rid, string file) =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "runtimes", rid, "native", file));

    // System, processor (Mach-O only), then InitWindow (exported), glfwSetMouseButtonCallback and glfwGetCurrentContext (hidden).
    public static TheoryData<string, uint, ulong, ulong, ulong> Libraries => new()
    {
        { "linux-x64", 0, 0xdb4b0, 0x19aeb0, 0x197c00 },
        { "osx-x64", LibrarySymbols.MachOX64, 0x9d340, 0x155c30, 0x152210 },
        { "osx-arm64", LibrarySymbols.MachOArm64, 0x8c2c0, 0x120834, 0x11d4e0 },
    };

    [Theory]
    [MemberData(nameof(Libraries))]
    public void Hidden_functions_are_found_where_the_symbol_table_puts_them(string rid, uint cpu, ulong init, ulong set, ulong current)
    {
        // A processor of 0 marks the ELF file in the test data. The extra name is in neither kind
        // of library and must come back as 0, not as an exception.
        var values = cpu == 0
            ? LibrarySymbols.ElfFunctions(Shipped(rid, "libraylib.so"), [.. Names, "noSuchFunction"])
            : LibrarySymbols.MachOFunctions(Shipped(rid, "libraylib.dylib"), cpu, [.. Names, "noSuchFunction"]);
        Assert.Equal([init, set, current, 0UL], values);
    }

    [Fact]
    public void A_universal_file_gives_each_processor_its_own_slice_and_others_none()
    {
        // Both shipped builds in one file, the way a universal library is laid out.
        var x64 = Shipped("osx-x64", "libraylib.dylib");
        var arm = Shipped("osx-arm64", "libraylib.dylib");
        const int align = 1 << 14;
        // Rounds the end of the first build up to the next multiple of 16384. If it were 20000
        // bytes long, it would end at 36384 and the second would start at 49152.
        int first = align, second = (first + x64.Length + align - 1) / align * align;
        var fat = new byte[second + arm.Length];
        // The universal header is big-endian whatever the slices use: the magic number, then the
        // count of slices.
        BinaryPrimitives.WriteUInt32BigEndian(fat, 0xCAFEBABE);
        BinaryPrimitives.WriteUInt32BigEndian(fat.AsSpan(4), 2);
        foreach (var (i, cpu, at, len) in new[] { (0, LibrarySymbols.MachOX64, first, x64.Length), (1, LibrarySymbols.MachOArm64, second, arm.Length) })
        {
            // Entries are 20 bytes long and start at 8 and 28. The subtype at offset 4 stays zero,
            // and the last field is the alignment as a power of two, 14 for 16384.
            var entry = fat.AsSpan(8 + 20 * i);
            BinaryPrimitives.WriteUInt32BigEndian(entry, cpu);
            BinaryPrimitives.WriteUInt32BigEndian(entry[8..], (uint)at);
            BinaryPrimitives.WriteUInt32BigEndian(entry[12..], (uint)len);
            BinaryPrimitives.WriteUInt32BigEndian(entry[16..], 14);
        }
        x64.CopyTo(fat, first);
        arm.CopyTo(fat, second);

        // A slice inside the joined file must give the same values as the file alone, so the
        // slice's own offset must not leak into the addresses.
        Assert.Equal(LibrarySymbols.MachOFunctions(x64, LibrarySymbols.MachOX64, Names), LibrarySymbols.MachOFunctions(fat, LibrarySymbols.MachOX64, Names));
        Assert.Equal(LibrarySymbols.MachOFunctions(arm, LibrarySymbols.MachOArm64, Names), LibrarySymbols.MachOFunctions(fat, LibrarySymbols.MachOArm64, Names));
        // This processor number is in neither entry, so there is no slice to read.
        Assert.Throws<InvalidDataException>(() => LibrarySymbols.MachOFunctions(fat, 0x01000012, Names));
    }

    [Fact]
    public void A_wrong_or_cut_short_file_is_refused_not_misread()
    {
        var arm = Shipped("osx-arm64", "libraylib.dylib");
        var elf = Shipped("linux-x64", "libraylib.so");
        // In turn: the wrong processor, ELF read as Mach-O, Mach-O read as ELF, a file cut in
        // half, and one missing only its last 100 bytes.
        Assert.Throws<InvalidDataException>(() => LibrarySymbols.MachOFunctions(arm, LibrarySymbols.MachOX64, Names));
        Assert.Throws<InvalidDataException>(() => LibrarySymbols.MachOFunctions(elf, LibrarySymbols.MachOX64, Names));
        Assert.Throws<InvalidDataException>(() => LibrarySymbols.ElfFunctions(arm, Names));
        Assert.Throws<InvalidDataException>(() => LibrarySymbols.MachOFunctions(arm[..(arm.Length / 2)], LibrarySymbols.MachOArm64, Names));
        Assert.Throws<InvalidDataException>(() => LibrarySymbols.ElfFunctions(elf[..(elf.Length - 100)], Names));
    }
}
