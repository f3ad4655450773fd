using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Keel.Engine;

/// <summary>
/// Hears the window's button and wheel events one by one, in front of Raylib. Raylib keeps only
/// the button's state at each poll, so a press and release inside one poll (a quick click, a
/// touchpad tap) vanish, and it keeps only the last wheel event of a poll. Raylib does not export
/// its windowing layer, so the two callback setters are found in the library's own symbol table;
/// when they are not there (a stripped build) the hook stays off and the polled state is used.
/// </summary>
internal static unsafe partial class GlfwEventHook
{
    private const int LeftButton = 0;
    private const int Repeat = 2;
    private const uint SymbolTable = 2;

    // One Raylib window per process, so the hook and its counts are the process's too.
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _previousButton;
    private static delegate* unmanaged[Cdecl]<nint, double, double, void> _previousScroll;
    private static int _buttonChanges;
    private static double _scroll;

    public static bool IsInstalled { get; private set; }

    /// <summary>Puts the hook in front of Raylib's own callbacks on the open window; false when it cannot.</summary>
    public static bool Install()
    {
        if (IsInstalled) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            var library = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            var anchor = NativeLibrary.GetExport(library, "GetWindowHandle");
            if (dladdr(anchor, out var info) == 0 || info.FileName == 0) return false;
            var path = Marshal.PtrToStringUTF8(info.FileName);
            if (path is null) return false;
            var symbols = FindSymbols(path, "glfwSetMouseButtonCallback", "glfwSetScrollCallback");
            if (symbols[0] == 0 || symbols[1] == 0) return false;
            var setButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)(info.Base + (nint)symbols[0]);
            var setScroll = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, double, double, void>, delegate* unmanaged[Cdecl]<nint, double, double, void>>)(info.Base + (nint)symbols[1]);
            var window = (nint)Raylib.GetWindowHandle();
            if (window == 0) return false;
            _previousButton = setButton(window, &OnButton);
            _previousScroll = setScroll(window, &OnScroll);
            _buttonChanges = 0;
            _scroll = 0;
            IsInstalled = true;
            return true;
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or InvalidDataException)
        {
            return false;
        }
    }

    /// <summary>The window closed: its callbacks went with it.</summary>
    public static void Uninstall()
    {
        IsInstalled = false;
        _previousButton = null;
        _previousScroll = null;
    }

    /// <summary>Left-button changes since the last call, cancelling ones included.</summary>
    public static int TakeButtonChanges()
    {
        var changes = _buttonChanges;
        _buttonChanges = 0;
        return changes;
    }

    /// <summary>Wheel notches since the last call, every event of the poll added up.</summary>
    public static float TakeScroll()
    {
        var scroll = (float)_scroll;
        _scroll = 0;
        return scroll;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        if (button == LeftButton && action != Repeat) _buttonChanges++;
        if (_previousButton != null) _previousButton(window, button, action, mods);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnScroll(nint window, double x, double y)
    {
        _scroll += y;
        if (_previousScroll != null) _previousScroll(window, x, y);
    }

    /// <summary>The offsets of named functions in a 64-bit ELF file's full symbol table; 0 for one that is not there.</summary>
    internal static ulong[] FindSymbols(string path, params string[] names)
    {
        var found = new ulong[names.Length];
        var file = File.ReadAllBytes(path);
        if (file.Length < 64 || file[0] != 0x7f || file[1] != (byte)'E' || file[2] != (byte)'L' || file[3] != (byte)'F' || file[4] != 2) return found;
        var sections = (long)BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(0x28));
        var entrySize = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3A));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(file.AsSpan(0x3C));
        for (var i = 0; i < count; i++)
        {
            var header = file.AsSpan(checked((int)(sections + i * entrySize)), 64);
            if (BinaryPrimitives.ReadUInt32LittleEndian(header[4..]) != SymbolTable) continue;
            var offset = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[24..]));
            var size = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(header[32..]));
            var link = (int)BinaryPrimitives.ReadUInt32LittleEndian(header[40..]);
            var strings = file.AsSpan(checked((int)(sections + link * entrySize)), 64);
            var stringsAt = checked((int)BinaryPrimitives.ReadUInt64LittleEndian(strings[24..]));
            for (var at = offset; at + 24 <= offset + size; at += 24)
            {
                var nameAt = stringsAt + (int)BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at));
                var end = Array.IndexOf(file, (byte)0, nameAt);
                if (end < 0) continue;
                var name = System.Text.Encoding.ASCII.GetString(file, nameAt, end - nameAt);
                var index = Array.IndexOf(names, name);
                if (index >= 0) found[index] = BinaryPrimitives.ReadUInt64LittleEndian(file.AsSpan(at + 8));
            }
        }
        return found;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public nint FileName;
        public nint Base;
        public nint SymbolName;
        public nint SymbolAddress;
    }

    [LibraryImport("libc.so.6")]
    private static partial int dladdr(nint address, out DlInfo info);
}
