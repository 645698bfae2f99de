using System.Runtime.InteropServices;
using Flagrun.Engine;
using Raylib_cs;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// Clears the window's buffers through OpenGL's glClear, from the system's GL library (already loaded by the
/// window). raylib clears colour and depth but leaves the stencil bits, which share the depth buffer's words:
/// a software renderer then clears depth pixel by pixel around the stencil instead of filling the buffer, a
/// cost that was most of its threads' time. Nothing draws with the stencil, so it is cleared with the depth.
/// A camera drawn over another clears only depth (and stencil).
/// </summary>
internal static unsafe class GlClear
{
    private const uint DepthBufferBit = 0x00000100;
    private const uint StencilBufferBit = 0x00000400;
    private const uint ColorBufferBit = 0x00004000;

    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _looked;

    /// <summary>The whole window to <paramref name="color"/>, depth to the far plane.</summary>
    public static void ColorAndDepth(Raylib_cs.Color color)
    {
        if (!Find())
        {
            Raylib.ClearBackground(color);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.ClearColor(color.R, color.G, color.B, color.A);
        _glClear(ColorBufferBit | DepthBufferBit | StencilBufferBit);
    }

    /// <summary>Depth only, keeping the picture.</summary>
    public static void Depth()
    {
        Rlgl.DrawRenderBatchActive();
        if (Find())
        {
            _glClear(DepthBufferBit | StencilBufferBit);
        }
    }

    private static bool Find()
    {
        if (!_looked)
        {
            _looked = true;
            _glClear = Load();
        }

        return _glClear != null;
    }

    private static delegate* unmanaged<uint, void> Load()
    {
        var library = OperatingSystem.IsWindows() ? "opengl32.dll"
            : OperatingSystem.IsMacOS() ? "/System/Library/Frameworks/OpenGL.framework/OpenGL"
            : "libGL.so.1";
        if (NativeLibrary.TryLoad(library, out var handle) && NativeLibrary.TryGetExport(handle, "glClear", out var clear))
        {
            return (delegate* unmanaged<uint, void>)clear;
        }

        Log.Warning($"Rendering: {library} has no glClear; a camera drawn over another also sees the depth below it.");
        return null;
    }
}
