using System;
using System.IO;
using System.Runtime.InteropServices;

namespace Hatchet.Desktop.Window;

/// <summary>
/// Tells software GL from a GPU, to choose the anti-aliasing: multisampling costs a software rasteriser most of its
/// frame, while a GPU does it almost for free.
/// </summary>
public static class GraphicsProbe
{
    private const uint GlRendererName = 0x1F01;

    private static readonly string[] SoftwareRenderers = { "llvmpipe", "softpipe", "swrast", "software", "swiftshader", "lavapipe", "basic render", "gdi generic" };

    private static readonly string[] GlLibraries = { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" };

    [UnmanagedFunctionPointer(CallingConvention.Winapi)]
    private delegate IntPtr GetString(uint name);

    /// <summary>
    /// A guess made before a window exists: software when Mesa is told to use it, or on Linux when no GPU device is
    /// there to render with.
    /// </summary>
    public static bool LikelySoftware()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is { Length: > 0 } forced && forced != "0") return true;
        if (Environment.GetEnvironmentVariable("GALLIUM_DRIVER") is { } driver && IsSoftwareName(driver)) return true;
        if (!OperatingSystem.IsLinux()) return false;
        try
        {
            return !Directory.Exists("/dev/dri") || Directory.GetFiles("/dev/dri", "renderD*").Length == 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>The GL renderer's name from the current context (call after the window opens), or null if unknown.</summary>
    public static string? RendererName()
    {
        foreach (var name in GlLibraries)
        {
            if (!NativeLibrary.TryLoad(name, out var library)) continue;
            if (!NativeLibrary.TryGetExport(library, "glGetString", out var export)) continue;
            var text = Marshal.GetDelegateForFunctionPointer<GetString>(export)(GlRendererName);
            return text == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(text);
        }
        return null;
    }

    /// <summary>Whether a renderer name is that of a software rasteriser.</summary>
    public static bool IsSoftwareName(string renderer)
    {
        foreach (var soft in SoftwareRenderers)
        {
            if (renderer.Contains(soft, StringComparison.OrdinalIgnoreCase)) return true;
        }
        return false;
    }
}
