using System.Collections;
using System.Reflection;
using nkast.Aether.Physics2D.Dynamics;

namespace Flagrun.Engine.Tests.Collisions;

/// <summary>Aether objects written out field by field, to show a reused one is in the state of a new one.</summary>
internal static class AetherState
{
    private const BindingFlags Fields = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance;

    /// <summary>
    /// Every field of <paramref name="o"/> but those named in <paramref name="ignored"/>, walked into structs and
    /// Aether's own objects down to <paramref name="maxDepth"/>; a world met inside stands as a mark, a
    /// collection as its count.
    /// </summary>
    public static List<string> Of(object o, IReadOnlyCollection<string> ignored, int maxDepth = 3) => Walk(o, ignored, maxDepth, "", 0);

    private static List<string> Walk(object o, IReadOnlyCollection<string> ignored, int maxDepth, string path, int depth)
    {
        var lines = new List<string>();
        for (var type = o.GetType(); type is not null; type = type.BaseType)
        {
            foreach (var field in type.GetFields(Fields | BindingFlags.DeclaredOnly))
            {
                if (ignored.Contains(field.Name))
                {
                    continue;
                }

                var value = field.GetValue(o);
                var at = path + "." + field.Name;
                switch (value)
                {
                    case null:
                        lines.Add(at + " = null");
                        break;
                    case World:
                        lines.Add(at + " = (world)");
                        break;
                    case ICollection items:
                        lines.Add($"{at} = {items.Count} items");
                        break;
                    default:
                        var valueType = value.GetType();
                        if (valueType.IsPrimitive || valueType.IsEnum || value is Delegate || depth >= maxDepth)
                        {
                            lines.Add($"{at} = {value}");
                        }
                        else
                        {
                            lines.AddRange(Walk(value, ignored, maxDepth, at, depth + 1));
                        }

                        break;
                }
            }
        }

        return lines;
    }
}
