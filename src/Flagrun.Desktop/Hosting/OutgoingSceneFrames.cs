namespace Flagrun.Desktop.Hosting;

/// <summary>
/// Leaves undrawn the frames of a scene that a load is about to replace: the picture on screen stays as it was
/// and the new scene shows that much sooner. Only frames in which the engine ran (a paused loop would never finish
/// the load), never before the window's first picture, and at most <see cref="MaxSkipped"/> in a row, so a load
/// that hangs cannot leave the window unpainted.
/// </summary>
internal sealed class OutgoingSceneFrames
{
    /// <summary>A load completes at the end of the second engine frame after it is asked for.</summary>
    public const int MaxSkipped = 2;

    private int _skipped;

    /// <summary>Once a frame, after the engine frame: whether to leave this frame undrawn.</summary>
    public bool Skip(bool loadPending, bool engineRan, bool firstFrameShown)
    {
        if (loadPending && engineRan && firstFrameShown && _skipped < MaxSkipped)
        {
            _skipped++;
            return true;
        }

        _skipped = 0;
        return false;
    }
}
