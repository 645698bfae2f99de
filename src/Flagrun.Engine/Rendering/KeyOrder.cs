namespace Flagrun.Engine.Rendering;

/// <summary>
/// Keys put in time order, keys of equal time kept as given (as a stable sort does; NaN first, as the float
/// comparer has it). A curve, a gradient or a clip's channel has a handful of keys, so an insertion sort does;
/// unlike a query's sort it is code that is compiled ahead of the first scene, not in its build.
/// </summary>
internal static class KeyOrder
{
    public static T[] ByTime<T>(T[] keys, Func<T, float> time)
    {
        var sorted = (T[])keys.Clone();
        for (var i = 1; i < sorted.Length; i++)
        {
            var key = sorted[i];
            var at = time(key);
            var j = i - 1;
            while (j >= 0 && time(sorted[j]).CompareTo(at) > 0)
            {
                sorted[j + 1] = sorted[j];
                j--;
            }

            sorted[j + 1] = key;
        }

        return sorted;
    }
}
