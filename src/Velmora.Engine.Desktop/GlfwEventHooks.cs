using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Velmora.Engine.Desktop;

/// <summary>
/// Receives the window system's button, key and character events one by one, as they are
/// delivered, and its word that the window must be repainted, by putting itself in front of
/// the library's own handlers (which still run). The
/// library reads input as states once per poll, so a press and release that arrive together
/// (a touchpad tap, a quick or synthetic click) leave no trace there; the events themselves
/// carry them in order. The library builds its window layer in without exporting it, so the
/// handler setters are found through the library file's symbol table (Linux builds ship it);
/// where that is not possible <see cref="TryInstall"/> says no and the host reads the
/// library's states and queues instead.
/// </summary>
internal static unsafe class GlfwEventHooks
{
    private const int Release = 0, Press = 1, Repeat = 2;
    private const int ModShift = 0x1, ModControl = 0x2, ModSuper = 0x8;

    private static delegate* unmanaged<IntPtr, int, int, int, void> _nextButton;
    private static delegate* unmanaged<IntPtr, int, int, int, int, void> _nextKey;
    private static delegate* unmanaged<IntPtr, uint, void> _nextChar;
    private static delegate* unmanaged<IntPtr, void> _nextRefresh;
    private static Action<InputEvent>? _sink;

    /// <summary>Raised when the window system says the window's pixels were lost (uncovered, restored).</summary>
    public static Action? Damaged { get; set; }

    /// <summary>Where failures inside the hooks are written (the window's game log).</summary>
    public static DeviceLog? Log { get; set; }

    public static bool Installed { get; private set; }

    /// <summary>Hooks the window's event handlers; false (nothing changed) where they cannot be found.</summary>
    public static bool TryInstall(Action<InputEvent> sink, out string why)
    {
        why = "";
        if (Installed) { _sink = sink; return true; }
        if (!OperatingSystem.IsLinux()) { why = "the window layer's handlers are only reachable on Linux"; return false; }
        try
        {
            var setters = FindSetters(out why);
            if (setters is null) return false;
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) { why = "no window"; return false; }
            _sink = sink;
            var (button, key, character, refresh) = setters.Value;
            _nextButton = (delegate* unmanaged<IntPtr, int, int, int, void>)
                ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)button)(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, void>)&OnButton);
            _nextKey = (delegate* unmanaged<IntPtr, int, int, int, int, void>)
                ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)key)(window, (IntPtr)(delegate* unmanaged<IntPtr, int, int, int, int, void>)&OnKey);
            _nextChar = (delegate* unmanaged<IntPtr, uint, void>)
                ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)character)(window, (IntPtr)(delegate* unmanaged<IntPtr, uint, void>)&OnChar);
            _nextRefresh = (delegate* unmanaged<IntPtr, void>)
                ((delegate* unmanaged<IntPtr, IntPtr, IntPtr>)refresh)(window, (IntPtr)(delegate* unmanaged<IntPtr, void>)&OnRefresh);
            Installed = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or ArgumentException or InvalidOperationException or IndexOutOfRangeException)
        {
            why = e.Message;
            return false;
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (_nextButton != null) _nextButton(window, button, action, mods);
        if (button != 0) return; // the left button is the finger
        var at = Raylib.GetMousePosition();
        Emit(action == Press ? InputEvent.Down(at) : InputEvent.Up(at));
    }

    [UnmanagedCallersOnly]
    private static void OnKey(IntPtr window, int key, int scancode, int action, int mods)
    {
        if (_nextKey != null) _nextKey(window, key, scancode, action, mods);
        if (action == Release || key < 0) return;
        bool command = (mods & ModControl) != 0 || (OperatingSystem.IsMacOS() && (mods & ModSuper) != 0);
        var e = DesktopInput.KeyEvent((KeyboardKey)key, action == Repeat, command, (mods & ModShift) != 0);
        if (e is { } ev) Emit(ev);
    }

    [UnmanagedCallersOnly]
    private static void OnChar(IntPtr window, uint codepoint)
    {
        if (_nextChar != null) _nextChar(window, codepoint);
        if (codepoint < 0x20 || codepoint == 0x7F || codepoint > 0x10FFFF) return;
        Emit(InputEvent.Char((int)codepoint));
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(IntPtr window)
    {
        if (_nextRefresh != null) _nextRefresh(window);
        try { Damaged?.Invoke(); }
        catch (Exception ex) { Log?.Error("Desktop", $"handling a window refresh failed: {ex.Message}"); }
    }

    private static void Emit(InputEvent e)
    {
        // An exception must not unwind into native code.
        try { _sink?.Invoke(e); }
        catch (Exception ex) { Log?.Error("Input", $"reading an input event failed: {ex.Message}"); }
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static (IntPtr Button, IntPtr Key, IntPtr Char, IntPtr Refresh)? FindSetters(out string why)
    {
        why = "";
        var path = LoadedLibraryPath();
        if (path is null) { why = "the library file is not mapped"; return null; }
        var symbols = ElfSymbols.Read(File.ReadAllBytes(path),
            ["InitWindow", "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetCharCallback", "glfwSetWindowRefreshCallback"]);
        var handle = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        // The load address, from an exported function, checked against a second one.
        if (!symbols.TryGetValue("InitWindow", out var init) || !symbols.TryGetValue("GetWindowHandle", out var getHandle))
        {
            why = "the library has no symbol table";
            return null;
        }
        long baseAddress = NativeLibrary.GetExport(handle, "InitWindow") - (long)init;
        if (NativeLibrary.GetExport(handle, "GetWindowHandle") != (IntPtr)(baseAddress + (long)getHandle))
        {
            why = "the symbol table does not match the loaded library";
            return null;
        }
        if (!symbols.TryGetValue("glfwSetMouseButtonCallback", out var b) || !symbols.TryGetValue("glfwSetKeyCallback", out var k)
            || !symbols.TryGetValue("glfwSetCharCallback", out var c) || !symbols.TryGetValue("glfwSetWindowRefreshCallback", out var r))
        {
            why = "the window layer's handler setters are not in the symbol table";
            return null;
        }
        return ((IntPtr)(baseAddress + (long)b), (IntPtr)(baseAddress + (long)k), (IntPtr)(baseAddress + (long)c), (IntPtr)(baseAddress + (long)r));
    }

    private static string? LoadedLibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash < 0) continue;
            var file = line[slash..];
            if (Path.GetFileName(file) is "libraylib.so" or "libraylib.so.550" or "libraylib.so.5.5.0" && File.Exists(file)) return file;
        }
        return null;
    }
}

/// <summary>Finds named symbols in a 64-bit little-endian ELF file's symbol table.</summary>
internal static class ElfSymbols
{
    private const uint SymbolTable = 2;

    public static Dictionary<string, ulong> Read(ReadOnlySpan<byte> elf, IReadOnlyCollection<string> wanted)
    {
        var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return found;
        long shoff = (long)BinaryPrimitives.ReadUInt64LittleEndian(elf[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(elf[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > elf.Length) return found;
        for (int i = 0; i < shnum; i++)
        {
            var sh = elf.Slice((int)(shoff + (long)i * shentsize), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != SymbolTable) continue;
            long offset = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x18..]);
            long size = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            long entsize = (long)BinaryPrimitives.ReadUInt64LittleEndian(sh[0x38..]);
            if (entsize < 24 || link >= shnum || offset + size > elf.Length) continue;
            var strSh = elf.Slice((int)(shoff + (long)link * shentsize), 64);
            long strOff = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x18..]);
            long strSize = (long)BinaryPrimitives.ReadUInt64LittleEndian(strSh[0x20..]);
            if (strOff + strSize > elf.Length) continue;
            var strings = elf.Slice((int)strOff, (int)strSize);
            for (long s = offset; s + entsize <= offset + size; s += entsize)
            {
                var sym = elf.Slice((int)s, 24);
                int name = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                ushort section = BinaryPrimitives.ReadUInt16LittleEndian(sym[6..]);
                if (name <= 0 || name >= strings.Length || section == 0) continue;
                var rest = strings[name..];
                int end = rest.IndexOf((byte)0);
                if (end <= 0) continue;
                var text = System.Text.Encoding.ASCII.GetString(rest[..end]);
                if (!found.ContainsKey(text) && wanted.Contains(text)) found[text] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
        }
        return found;
    }
}
