using System.Runtime.InteropServices;

namespace Flagrun.Desktop.Hosting;

/// <summary>Which OpenGL implementation drew the window: the driver's own renderer name, read from the current context.</summary>
internal static class GlRenderer
{
    private const uint GL_RENDERER = 0x1F01;

    private static readonly string[] SoftwareNames = ["llvmpipe", "softpipe", "swrast", "software rasterizer", "gdi generic"];

    /// <summary>The GL_RENDERER string of the current context, or null when it cannot be read.</summary>
    public static unsafe string? Name()
    {
        if (Export("glGetString") is not { } export)
        {
            return null;
        }

        var glGetString = (delegate* unmanaged<uint, byte*>)export;
        var name = glGetString(GL_RENDERER);
        return name is null ? null : Marshal.PtrToStringUTF8((nint)name);
    }

    /// <summary>
    /// Whether the window will be drawn on the CPU, judged before it opens: Mesa told to draw in software, or a
    /// Linux machine with no GPU device at all (containers, CI, a virtual X server on a headless box).
    /// </summary>
    public static bool ExpectSoftware() =>
        Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true"
        || (OperatingSystem.IsLinux() && !Directory.Exists("/dev/dri") && !File.Exists("/dev/nvidia0"));

    private static nint? Export(string name)
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        return NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, name, out var export) ? export : null;
    }

    /// <summary>True for renderers that draw on the CPU, where four samples a pixel cost more than the picture gains.</summary>
    public static bool IsSoftware(string? name) =>
        name is not null && Array.Exists(SoftwareNames, n => name.Contains(n, StringComparison.OrdinalIgnoreCase));
}
