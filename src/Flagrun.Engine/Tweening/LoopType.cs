namespace Flagrun.Engine.Tweening;

/// <summary>How a looping tween starts its next cycle.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play forward again (a clamped loop).</summary>
    Restart,

    /// <summary>Play back and forth (ping-pong); the way back is the way out mirrored in time.</summary>
    Yoyo,
}
