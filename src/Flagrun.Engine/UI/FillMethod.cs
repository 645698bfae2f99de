/*
 * Selects whether a filled Image cuts its rectangle and UVs by width or height.
 */
namespace Flagrun.Engine.UI;

public enum FillMethod
{
    Horizontal,
    Vertical,
}
