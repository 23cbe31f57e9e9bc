using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace WellGarden.Desktop;

/// <summary>
/// Every press of the left and right mouse buttons, in order, with where the pointer was. Raylib only keeps whether
/// the button is down, read once a frame, so a click whose press and release both arrive between two
/// frames (a touchpad tap, some mice, remote desktops, accessibility clickers) would be lost. So we note
/// each press as the system delivers it and hand the event on unchanged: on Linux and macOS in front of
/// Raylib's own mouse-button callback inside its window library (found in the library file's symbol table,
/// as it is not exported), on Windows in front of the window's message handler. Where none of that can be
/// set up with certainty, <see cref="Hooked"/> stays false and the window reads presses per frame as before;
/// while it is true, presses come only from here, so no click is counted twice.
/// </summary>
internal static unsafe class MousePresses
{
    private static delegate* unmanaged<nint, int, int, int, void> _raylib;
    private static delegate* unmanaged[Stdcall]<nint, nint, uint, nint, nint, nint> _callWindowProc;
    private static delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint> _defaultWindowProc;
    private static nint _windowProc;
    private static readonly Queue<(int Button, Vector2 At)> Presses = new();

    public static bool Hooked { get; private set; }

    /// <summary>Call once the window is open.</summary>
    public static void Install()
    {
        if (Hooked) return;
        try
        {
            if (OperatingSystem.IsWindows()) HookWindowMessages();
            else if (OperatingSystem.IsLinux() || OperatingSystem.IsMacOS()) HookLibraryCallback();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                                      or EntryPointNotFoundException or InvalidDataException or BadImageFormatException)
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

    private static void HookLibraryCallback()
    {
        var library = LoadedRaylib();
        if (library == null) return;
        var set = (delegate* unmanaged<nint, nint, nint>)library.Value.Function("glfwSetMouseButtonCallback");
        var current = (delegate* unmanaged<nint>)library.Value.Function("glfwGetCurrentContext");
        if (set == null) return;
        // On Linux Raylib hands out the library's own window; on macOS it hands out the system's window, so we
        // ask the library which of its windows is current on this thread, which is the one Raylib opened.
        nint window;
        if (OperatingSystem.IsLinux()) window = (nint)Raylib.GetWindowHandle();
        else window = current == null ? 0 : current();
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

    [UnmanagedCallersOnly]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        // Runs inside the library's event polling on the main thread, after the pointer moves that came before the press.
        if (button is 0 or 1 && action == 1) Presses.Enqueue((button, Raylib.GetMousePosition()));
        _raylib(window, button, action, mods);
    }

    /// <summary>The loaded Raylib library file, with how far it moved on loading.</summary>
    private readonly record struct Library(nint Slide, ulong[] Values, string[] Names)
    {
        /// <summary>Where a function the library holds, exported or not, lies in memory; null when unknown.</summary>
        public void* Function(string name)
        {
            int k = Array.IndexOf(Names, name);
            return k < 0 || Values[k] == 0 ? null : (void*)(Slide + (nint)Values[k]);
        }
    }

    /// <summary>
    /// Reads the loaded library's symbol table from its file, and measures how far it moved on loading by
    /// where an exported function landed against its place in that table.
    /// </summary>
    private static Library? LoadedRaylib()
    {
        string[] names = ["InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext"];
        if (OperatingSystem.IsLinux())
        {
            var path = LoadedLibraryPath("libraylib");
            if (path == null) return null;
            nint exported = NativeLibrary.GetExport(NativeLibrary.Load(path), "InitWindow");
            var values = LibrarySymbols.ElfFunctions(File.ReadAllBytes(path), names);
            if (values[0] == 0) return null;
            return new Library(exported - (nint)values[0], values, names);
        }
        else
        {
            uint cpu = RuntimeInformation.ProcessArchitecture switch
            {
                Architecture.X64 => LibrarySymbols.MachOX64,
                Architecture.Arm64 => LibrarySymbols.MachOArm64,
                _ => 0,
            };
            if (cpu == 0 || !NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var handle)) return null;
            nint exported = NativeLibrary.GetExport(handle, "InitWindow");
            // The system says which file that function came from and where that file's header was loaded.
            var dladdr = (delegate* unmanaged<nint, DlInfo*, int>)NativeLibrary.GetExport(NativeLibrary.Load("/usr/lib/libSystem.B.dylib"), "dladdr");
            DlInfo info;
            if (dladdr(exported, &info) == 0 || info.FileName == 0) return null;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path == null) return null;
            var values = LibrarySymbols.MachOFunctions(File.ReadAllBytes(path), cpu, names);
            if (values[0] == 0) return null;
            nint slide = exported - (nint)values[0];
            // A library's header sits at the start of its code, at 0 in its own numbering: if the two ways of
            // measuring the move disagree, the file read is not the one loaded.
            if (slide != info.FileBase) return null;
            return new Library(slide, values, names);
        }
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName, FileBase, SymbolName, SymbolAddress;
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

    private const int GwlpWndProc = -4;
    private const uint WmLButtonDown = 0x0201, WmLButtonDblClk = 0x0203, WmRButtonDown = 0x0204, WmRButtonDblClk = 0x0206;

    /// <summary>Puts our handler in front of the game window's own, which it calls for every message.</summary>
    private static void HookWindowMessages()
    {
        nint hwnd = (nint)Raylib.GetWindowHandle();
        if (hwnd == 0) return;
        var user32 = NativeLibrary.Load("user32.dll");
        var isWindow = (delegate* unmanaged[Stdcall]<nint, int>)NativeLibrary.GetExport(user32, "IsWindow");
        // 32-bit Windows has no separate pointer-sized form of the call.
        var setLong = (delegate* unmanaged[Stdcall]<nint, int, nint, nint>)NativeLibrary.GetExport(user32,
            IntPtr.Size == 8 ? "SetWindowLongPtrW" : "SetWindowLongW");
        _callWindowProc = (delegate* unmanaged[Stdcall]<nint, nint, uint, nint, nint, nint>)NativeLibrary.GetExport(user32, "CallWindowProcW");
        _defaultWindowProc = (delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint>)NativeLibrary.GetExport(user32, "DefWindowProcW");
        if (isWindow(hwnd) == 0) return;
        nint previous = setLong(hwnd, GwlpWndProc, (nint)(delegate* unmanaged[Stdcall]<nint, uint, nint, nint, nint>)&OnMessage);
        if (previous == 0) return;
        _windowProc = previous;
        Hooked = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    private static nint OnMessage(nint hwnd, uint message, nint wParam, nint lParam)
    {
        // A quick second click arrives as a double click where the window class asks for those: still a press.
        int button = message switch
        {
            WmLButtonDown or WmLButtonDblClk => 0,
            WmRButtonDown or WmRButtonDblClk => 1,
            _ => -1,
        };
        // Where, in the window's client pixels: the numbers Raylib reports for the pointer too.
        if (button >= 0) Presses.Enqueue((button, new Vector2((short)(lParam & 0xffff), (short)((lParam >> 16) & 0xffff))));
        // Until the swap has told us the window's own handler, the system's default stands in for it.
        if (_windowProc == 0) return _defaultWindowProc(hwnd, message, wParam, lParam);
        return _callWindowProc(_windowProc, hwnd, message, wParam, lParam);
    }
}
