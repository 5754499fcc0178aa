using System;
using System.IO;
using System.Linq;
using System.Runtime.InteropServices;
using System.Text;
using System.Threading.Tasks;

namespace Hatchet.Desktop.Window;

/// <summary>
/// Counts presses of the left mouse button as the window system reports them, between frames. raylib keeps only
/// the button's state at the end of each event poll, so a press and a release that arrive in the same poll (a
/// touchpad tap, a synthetic click) leave no trace in it. Its window layer is linked into the native library
/// without exports, so the button callback is found through the library's symbol table and chained in front of
/// raylib's own. Where that cannot be done (another platform, a stripped library) clicks go uncounted and the feed
/// falls back to raylib's state.
/// </summary>
internal static class MouseClicks
{
    private const int LeftButton = 0;
    private const int PressAction = 1;

    private static MouseButtonCallback? ours;
    private static MouseButtonCallback? previous;
    private static int presses;
    private static Task<(SetMouseButtonCallback set, GetCurrentContext current)?>? lookup;

    /// <summary>True once the callback is in place.</summary>
    public static bool installed { get; private set; }

    /// <summary>
    /// Starts looking the callback up in raylib's library file on a worker (reading the file takes a few
    /// milliseconds), once the library is loaded and before the window opens.
    /// </summary>
    public static void Prepare()
    {
        if (Reachable) lookup ??= Task.Run(Find);
    }

    /// <summary>Called once the window is open; quietly does nothing where the callback cannot be reached.</summary>
    public static void Install()
    {
        if (installed || !Reachable) return;
        if ((lookup ?? Task.Run(Find)).GetAwaiter().GetResult() is not var (setCallback, currentContext)) return;
        var window = currentContext();
        if (window == IntPtr.Zero) return;
        ours = OnMouseButton;
        var before = setCallback(window, Marshal.GetFunctionPointerForDelegate(ours));
        if (before != IntPtr.Zero) previous = Marshal.GetDelegateForFunctionPointer<MouseButtonCallback>(before);
        installed = true;
    }

    // The symbol table is read as ELF64 for x64 Linux alone.
    private static bool Reachable => OperatingSystem.IsLinux() && RuntimeInformation.ProcessArchitecture == Architecture.X64;

    /// <summary>raylib's button-callback setter and its current-window getter, found through the loaded library's symbol table; null where they cannot be.</summary>
    private static (SetMouseButtonCallback set, GetCurrentContext current)? Find()
    {
        try
        {
            var path = File.ReadLines("/proc/self/maps").Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Where(p => p.Length >= 6 && p[5].EndsWith("/libraylib.so", StringComparison.Ordinal)).Select(p => p[5]).FirstOrDefault();
            if (path == null || !NativeLibrary.TryLoad(path, out var library) || !NativeLibrary.TryGetExport(library, "InitWindow", out var initWindow)) return null;
            var symbols = ElfSymbols(path, "InitWindow", "glfwSetMouseButtonCallback", "glfwGetCurrentContext");
            if (symbols == null) return null;
            var baseAddress = initWindow - (nint)symbols[0];
            return (Marshal.GetDelegateForFunctionPointer<SetMouseButtonCallback>(baseAddress + (nint)symbols[1]),
                Marshal.GetDelegateForFunctionPointer<GetCurrentContext>(baseAddress + (nint)symbols[2]));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or IndexOutOfRangeException)
        {
            // Without the count, clicks shorter than a frame are lost as before; nothing else changes.
            return null;
        }
    }

    /// <summary>Presses since the last call; called once per frame by the pointer feed.</summary>
    public static int TakePresses()
    {
        var count = presses;
        presses = 0;
        return count;
    }

    private static void OnMouseButton(IntPtr window, int button, int action, int mods)
    {
        if (button == LeftButton && action == PressAction) presses++;
        previous?.Invoke(window, button, action, mods);
    }

    /// <summary>The values of the named symbols from an ELF64 file's symbol table, in the order asked, or null.</summary>
    private static ulong[]? ElfSymbols(string path, params string[] names)
    {
        var elf = File.ReadAllBytes(path);
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2) return null;
        var sectionsAt = (long)BitConverter.ToUInt64(elf, 0x28);
        var sectionSize = BitConverter.ToUInt16(elf, 0x3A);
        var sectionCount = BitConverter.ToUInt16(elf, 0x3C);
        var found = new ulong[names.Length];
        var seen = 0;
        for (var s = 0; s < sectionCount; s++)
        {
            var header = (int)(sectionsAt + s * sectionSize);
            const uint symbolTable = 2;
            if (BitConverter.ToUInt32(elf, header + 4) != symbolTable) continue;
            var offset = (long)BitConverter.ToUInt64(elf, header + 0x18);
            var size = (long)BitConverter.ToUInt64(elf, header + 0x20);
            var strings = (int)(sectionsAt + BitConverter.ToUInt32(elf, header + 0x28) * sectionSize);
            var stringsAt = (long)BitConverter.ToUInt64(elf, strings + 0x18);
            for (var at = offset; at + 24 <= offset + size; at += 24)
            {
                var nameAt = (int)(stringsAt + BitConverter.ToUInt32(elf, (int)at));
                var end = Array.IndexOf(elf, (byte)0, nameAt);
                if (end < 0) continue;
                var index = Array.IndexOf(names, Encoding.ASCII.GetString(elf, nameAt, end - nameAt));
                if (index < 0 || found[index] != 0) continue;
                found[index] = BitConverter.ToUInt64(elf, (int)at + 8);
                if (++seen == names.Length) return found;
            }
        }
        return null;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void MouseButtonCallback(IntPtr window, int button, int action, int mods);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr SetMouseButtonCallback(IntPtr window, IntPtr callback);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr GetCurrentContext();
}
