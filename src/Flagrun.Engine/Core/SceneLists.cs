namespace Flagrun.Engine;

/// <summary>
/// Lists a scene's own systems keep for the scene's whole life (the behaviours waiting to wake or start, the
/// physics world's colliders), handed on from a torn-down scene to the next one, so that a retry of a stage of
/// hundreds of pieces does not grow them from empty again. A list taken is empty; its capacity is what the last
/// scene needed. Kept per thread: each host runs on the thread that made it.
/// </summary>
internal static class SceneLists<T>
{
    // A scene takes two or three of a kind; beyond a few, lists are let go.
    private const int MaxKept = 4;

    [ThreadStatic]
    private static Stack<List<T>>? _spare;

    /// <summary>Lists waiting (for tests of reuse).</summary>
    public static int Count => _spare?.Count ?? 0;

    /// <summary>An empty list, the last scene's if one is waiting.</summary>
    public static List<T> Take() => _spare is { Count: > 0 } spare ? spare.Pop() : [];

    /// <summary>
    /// Empties <paramref name="list"/> and keeps it for the next <see cref="Take"/>. The giver must not touch it
    /// again: it returns a new empty list to hold instead, so a late call on a torn-down system lands there.
    /// </summary>
    public static List<T> Give(List<T> list)
    {
        list.Clear();
        var spare = _spare ??= new Stack<List<T>>();
        if (spare.Count < MaxKept)
        {
            spare.Push(list);
        }

        return [];
    }
}
