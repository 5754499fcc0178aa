using System;
using System.Runtime.InteropServices;

namespace Hatchet.Desktop.Window;

/// <summary>
/// GL functions raylib does not expose, looked up in the system's GL library once a window is open (the library is
/// loaded by then); zero where one cannot be found.
/// </summary>
internal static class GlExports
{
    private static readonly string Library = OperatingSystem.IsWindows() ? "opengl32.dll"
        : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
        : "libGL.so.1";

    public static IntPtr Find(string name) =>
        NativeLibrary.TryLoad(Library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var address) ? address : IntPtr.Zero;
}
