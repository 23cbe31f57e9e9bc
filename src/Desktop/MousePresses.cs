using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace WellGarden.Desktop;

/// <summary>
/// Every press of the left and right mouse buttons, in order, with where the pointer was. Raylib only keeps whether
/// the button is down, read once a frame, so a click whose press and release both arrive between two
/// frames (a touchpad tap, some mice, remote desktops, accessibility clickers) would be lost. So we sit in
/// front of Raylib's own mouse-button callback inside its window library, note each press, and hand the
/// event on unchanged. Where that callback cannot be reached (the library's internal symbols are only
/// readable on Linux), <see cref="Hooked"/> stays false and the window reads presses per frame as before.
/// </summary>
internal static unsafe class MousePresses
{
    private static delegate* unmanaged<nint, int, int, int, void> _raylib;
    private static readonly Queue<(int Button, Vector2 At)> Presses = new();

    public static bool Hooked { get; private set; }

    /// <summary>Call once the window is open.</summary>
    public static void Install()
    {
        if (Hooked || !OperatingSystem.IsLinux()) return;
        try
        {
            var set = (delegate* unmanaged<nint, nint, nint>)HiddenFunction("glfwSetMouseButtonCallback");
            if (set == null) return;
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return;
            nint previous = set(window, (nint)(delegate* unmanaged<nint, int, int, int, void>)&OnButton);
            if (previous == 0)
            {
                // Not the callback we expected to find in front of us: leave the window as it was.
                set(window, 0);
                return;
            }
            _raylib = (delegate* unmanaged<nint, int, int, int, void>)previous;
            Hooked = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or InvalidDataException)
        {
            // Presses are read per frame then.
        }
    }

    /// <summary>The oldest press not yet taken: 0 left, 1 right, and where, in window pixels.</summary>
    public static bool TryTake(out int button, out Vector2 at)
    {
        bool any = Presses.TryDequeue(out var press);
        (button, at) = press;
        return any;
    }

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Runs inside the library's event polling on the main thread, after the pointer moves that came before the press.
        if (button is 0 or 1 && action == 1) Presses.Enqueue((button, Raylib.GetMousePosition()));
        _raylib(window, button, action, mods);
    }

    /// <summary>
    /// The address of a function the loaded Raylib library holds but does not export: its place in the
    /// library file's own symbol table, moved by as much as an exported function has moved on loading.
    /// </summary>
    private static void* HiddenFunction(string name)
    {
        var path = LoadedLibraryPath("libraylib");
        if (path == null) return null;
        var handle = NativeLibrary.Load(path);
        nint exported = NativeLibrary.GetExport(handle, "InitWindow");
        var symbols = ElfFunctions(File.ReadAllBytes(path), "InitWindow", name);
        if (symbols[0] == 0 || symbols[1] == 0) return null;
        return (void*)(exported - (nint)symbols[0] + (nint)symbols[1]);
    }

    private static string? LoadedLibraryPath(string stem)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var file = line[slash..];
            if (Path.GetFileName(file).StartsWith(stem, StringComparison.Ordinal)) return file;
        }
        return null;
    }

    /// <summary>The values of the named function symbols in a 64-bit little-endian ELF file's symbol table (0 where absent).</summary>
    internal static ulong[] ElfFunctions(byte[] elf, params string[] names)
    {
        var found = new ulong[names.Length];
        var wanted = names.Select(System.Text.Encoding.ASCII.GetBytes).ToArray();
        if (elf.Length < 64 || elf[0] != 0x7f || elf[1] != 'E' || elf[2] != 'L' || elf[3] != 'F' || elf[4] != 2 || elf[5] != 1)
            throw new InvalidDataException("not a 64-bit little-endian ELF file");
        var span = elf.AsSpan();
        ulong shoff = U64(span, 0x28);
        int shentsize = U16(span, 0x3A), shnum = U16(span, 0x3C);
        for (int s = 0; s < shnum; s++)
        {
            var sh = span.Slice(checked((int)shoff + s * shentsize), 64);
            if (U32(sh, 4) != 2) continue; // the full symbol table, not the exported one
            int link = (int)U32(sh, 40);
            var strings = span.Slice(checked((int)shoff + link * shentsize), 64);
            var names0 = span.Slice(checked((int)U64(strings, 24)), checked((int)U64(strings, 32)));
            var table = span.Slice(checked((int)U64(sh, 24)), checked((int)U64(sh, 32)));
            for (int at = 0; at + 24 <= table.Length; at += 24)
            {
                var sym = table.Slice(at, 24);
                if ((sym[4] & 0xf) != 2 || U64(sym, 8) == 0) continue; // functions with an address
                var n = names0[(int)U32(sym, 0)..];
                n = n[..n.IndexOf((byte)0)];
                for (int k = 0; k < names.Length; k++)
                    if (found[k] == 0 && n.SequenceEqual(wanted[k])) found[k] = U64(sym, 8);
            }
        }
        return found;
    }

    private static ushort U16(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt16LittleEndian(b[at..]);
    private static uint U32(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt32LittleEndian(b[at..]);
    private static ulong U64(ReadOnlySpan<byte> b, int at) => System.Buffers.Binary.BinaryPrimitives.ReadUInt64LittleEndian(b[at..]);
}
