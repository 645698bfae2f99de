using System.Globalization;
using Flagrun.Engine;
using Raylib_cs;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// Writes what was drawn this frame to a PNG. raylib's own screenshot call drops the folder and writes into the
/// working directory, so the pixels are read back and exported here. Call after drawing, before the buffer swap.
/// </summary>
internal static class ScreenCapture
{
    /// <summary>Saves into <paramref name="folder"/> with a time-stamped name; the path, or null after logging why not.</summary>
    public static string? Save(string folder, DateTime utcNow)
    {
        var name = "screenshot-" + utcNow.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture) + ".png";
        var path = Path.Combine(folder, name);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot not saved: cannot create folder {folder}: {e.Message}");
            return null;
        }

        return SaveTo(path) ? path : null;
    }

    public static bool SaveTo(string path)
    {
        var image = ReadFramebuffer();
        try
        {
            if (!Raylib.ExportImage(image, path))
            {
                Log.Error($"Screenshot not saved: cannot write {path}");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        Log.Info($"Screenshot saved: {path}");
        return true;
    }

    /// <summary>What is drawn so far: raylib's pending batch (the 2D and UI quads) is flushed first.</summary>
    public static Image ReadFramebuffer()
    {
        Rlgl.DrawRenderBatchActive();
        return Raylib.LoadImageFromScreen();
    }
}
