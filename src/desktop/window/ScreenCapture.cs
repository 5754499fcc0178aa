using System;
using System.IO;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hatchet.Desktop.Window;

/// <summary>Reads the frame being drawn, UI included; only valid after the drawing and before the buffers swap.</summary>
internal static class ScreenCapture
{
    /// <summary>The frame as RGBA bytes, rows from the top, and its size in pixels.</summary>
    public static unsafe (byte[] rgba, int width, int height) Read()
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            var bytes = new byte[image.Width * image.Height * 4];
            Marshal.Copy((IntPtr)image.Data, bytes, 0, bytes.Length);
            return (bytes, image.Width, image.Height);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    /// <summary>Saves the frame as a PNG; a failure is reported on standard error and returns false.</summary>
    public static bool Save(string path)
    {
        try
        {
            var full = Path.GetFullPath(path);
            var folder = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            // raylib picks the format from the extension, so write a .png beside the target and move it into place.
            var temporary = full + ".tmp.png";
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool written;
            try
            {
                written = Raylib.ExportImage(image, temporary);
            }
            finally
            {
                Raylib.UnloadImage(image);
            }
            if (!written)
            {
                Console.Error.WriteLine($"hatchet: could not write the screenshot '{path}'.");
                return false;
            }
            File.Move(temporary, full, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"hatchet: could not write the screenshot '{path}': {e.Message}");
            return false;
        }
    }
}
