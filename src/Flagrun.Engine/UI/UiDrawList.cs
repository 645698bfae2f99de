using System.Numerics;

namespace Flagrun.Engine.UI;

/// <summary>
/// The scene's UI as a flat list of draw commands, back to front: canvases by sort order (ties in the order
/// they were created), then each canvas depth first in hierarchy order. The buffer is reused, so building
/// allocates nothing once it has grown to the scene's size and no text has changed.
/// </summary>
public sealed class UiDrawList
{
    private UiDrawCommand[] _commands = new UiDrawCommand[64];

    public int Count { get; private set; }

    public ReadOnlySpan<UiDrawCommand> Commands => _commands.AsSpan(0, Count);

    internal int CurrentSortOrder { get; set; }

    /// <summary>Lays out the scene's canvases and fills its draw list (empty for a scene without UI).</summary>
    public static UiDrawList Build(Scene scene)
    {
        var system = scene.GetSystem<UiSystem>();
        if (system is null)
        {
            return Empty;
        }

        system.BuildDrawList();
        return system.DrawList;
    }

    private static readonly UiDrawList Empty = new();

    internal void Clear() => Count = 0;

    /// <summary>Adds a command for a rectangle (in the element's local units) under its placement.</summary>
    internal ref UiDrawCommand Add(UiDrawKind kind, in Affine2 placement, Rect rect)
    {
        if (Count == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
        }

        ref var cmd = ref _commands[Count++];
        cmd = default;
        cmd.Kind = kind;
        cmd.Center = placement.Apply(rect.Center);
        cmd.Size = new Vector2(rect.Width * placement.XAxis.Length(), rect.Height * placement.YAxis.Length());
        cmd.Rotation = RotationOf(placement);
        cmd.FlipY = placement.Determinant < 0f;
        cmd.Uv = new Vector4(0f, 0f, 1f, 1f);
        cmd.SortOrder = CurrentSortOrder;
        return ref cmd;
    }

    internal static float RotationOf(in Affine2 placement) =>
        MathF.Atan2(placement.XAxis.Y, placement.XAxis.X) * (180f / MathF.PI);
}
