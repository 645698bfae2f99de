namespace Flagrun.Engine;

/// <summary>
/// What happens when a behaviour callback throws. The game logs and goes on (one broken piece must not stop
/// play); the headless host used by tests rethrows so a fault fails the test.
/// </summary>
public static class EngineErrors
{
    public static bool Rethrow { get; set; }

    public static void Report(Exception e, object? source, string callback)
    {
        Log.Error($"{source?.GetType().Name ?? "engine"}.{callback} failed: {e}");
        if (Rethrow)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Capture(e).Throw();
        }
    }
}
