/*
 * Turns the command line into one immutable BenchOptions, starting from defaults and copying the
 * record with one property changed for each option read. TryParse walks the arguments from left to
 * right and hands sizes to TryParseSize and touch schedules to TouchSchedule. Anything it can't
 * read ends the walk with a message for the caller to print.
 */
using System.Globalization;
using Flagrun.Desktop.Hosting;
using Flagrun.Tools;

namespace Flagrun.Bench.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed record BenchOptions(int Level, int Width, int Height, TouchSchedule? Touches, int Retries, bool Table, bool Map = false, string? Shots = null, bool Cold = false)
{
    /// <summary>
    /// When this returns false, error holds the message and options only what was read up to that
    /// point. A repeated option overwrites its earlier value.
    /// </summary>
    public static bool TryParse(string[] args, out BenchOptions options, out string error)
    {
        options = new BenchOptions(1, DesktopWindow.DefaultWidth, DesktopWindow.DefaultHeight, null, 0, false);
        error = string.Empty;
        for (var i = 0; i < args.Length; i++)
        {
            // Looks one argument ahead, null at the end. Cases that use it also advance i, so the
            // value is not read again as an option.
            var value = i + 1 < args.Length ? args[i + 1] : null;
            switch (args[i])
            {
                case "--table":
                    options = options with { Table = true };
                    break;
                case "--cold":
                    options = options with { Cold = true };
                    break;
                case "--map":
                    options = options with { Map = true };
                    break;
                // NumberStyles.None takes digits only, so "-1" or "+1" fails the guard and falls
                // through to default.
                case "--level" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var level):
                    options = options with { Level = level };
                    i++;
                    break;
                case "--size" when TryParseSize(value, out var w, out var h):
                    options = options with { Width = w, Height = h };
                    i++;
                    break;
                case "--touches" when value is not null:
                    if (!TouchSchedule.TryParse(value, out var schedule, out var why))
                    {
                        error = "--touches: " + why;
                        return false;
                    }

                    options = options with { Touches = schedule };
                    i++;
                    break;
                case "--retry" when int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var count) && count > 0:
                    options = options with { Retries = count };
                    i++;
                    break;
                // Reached when no positive count follows: "--retry --map" gives 5 retries and then
                // reads --map, while "--retry 0" stops at the unread 0.
                case "--retry":
                    options = options with { Retries = 5 };
                    break;
                case "--shots" when value is not null:
                    options = options with { Shots = value };
                    i++;
                    break;
                default:
                    error = $"cannot read '{args[i]}'{(value is null ? "" : $" '{value}'")}";
                    return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Takes exactly two numbers around a lower-case x, neither below the window's minimum;
    /// "540x960x1" splits into three parts and fails.
    /// </summary>
    private static bool TryParseSize(string? text, out int width, out int height)
    {
        width = height = 0;
        var parts = text?.Split('x');
        return parts is { Length: 2 }
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width >= DesktopWindow.MinimumWidth && height >= DesktopWindow.MinimumHeight;
    }
}
