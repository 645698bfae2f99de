using System.Runtime.InteropServices;
using Flagrun.Engine;
using Raylib_cs;

namespace Flagrun.Desktop.Rendering;

/// <summary>
/// Clears only the depth buffer, for a camera drawn over another: raylib clears colour and depth together, so
/// this calls OpenGL's glClear from the system's GL library (already loaded by the window).
/// </summary>
internal static unsafe class DepthBuffer
{
    private const uint DepthBufferBit = 0x00000100;

    private static delegate* unmanaged<uint, void> _glClear;
    private static bool _looked;

    public static void Clear()
    {
        if (!_looked)
        {
            _looked = true;
            _glClear = Find();
        }

        Rlgl.DrawRenderBatchActive();
        if (_glClear != null)
        {
            _glClear(DepthBufferBit);
        }
    }

    private static delegate* unmanaged<uint, void> Find()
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
