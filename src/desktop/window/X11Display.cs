using System;
using System.Runtime.InteropServices;

namespace Hatchet.Desktop.Window;

/// <summary>
/// Asks the X server named by DISPLAY whether it is there. raylib's window layer on Linux speaks X11 only, and when
/// it cannot connect it carries on without a window and the process dies in native code; asking first turns a
/// stale DISPLAY, or a Wayland session without X beside it, into a clear message.
/// </summary>
internal static class X11Display
{
    public static bool CanConnect()
    {
        // The library stays loaded: the window layer loads the same one next, and unloading it between the two
        // left the window layer unable to open the display in some starts.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library)) return false;
        if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close)) return false;
        var display = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(IntPtr.Zero);
        if (display == IntPtr.Zero) return false;
        Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(display);
        return true;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr OpenDisplay(IntPtr name);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CloseDisplay(IntPtr display);
}
