using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Flow;
using Flagrun.Game.Templates.Backgrounds;

namespace Flagrun.Desktop.SideView;

/// <summary>
/// The scene's renderers split into the far layer (the hill range, made to be seen hundreds of units off in
/// perspective, where it stands a few units high behind the stage) and the rest. Drawn flat at full size the far
/// hills would wall off the sky, so their pass squeezes them towards the horizon. The sky layer (sun, moon, stars)
/// hangs in front of the game's camera wherever it looks; a picture with no such camera leaves it out.
/// </summary>
internal sealed class SideViewLayers
{
    /// <summary>How much of its height the far layer keeps, measured from the horizon.</summary>
    public const float FAR_HEIGHT_SHARE = 0.35f;

    /// <summary>
    /// How far the camera looks down on the stage and the ground strip behind it (degrees): enough to show the tops
    /// of the floors, where a theme puts its lighter surface, and the field behind them.
    /// </summary>
    public const float PITCH_DEGREES = 3f;

    public static readonly float Pitch = PITCH_DEGREES * MathF.PI / 180f;

    /// <summary>
    /// Where the ground strip's far edge shows, as a height in the stage's plane: looked down on, the strip rises
    /// behind the stage up to there, and the far layer stands on it.
    /// </summary>
    public static readonly float FarHorizon = ThemeScenery.BOTTOM_TOP_Y + (ThemeScenery.BOTTOM_FAR_Z * MathF.Tan(Pitch));

    private readonly Renderer[] _renderers;
    private readonly bool[] _enabled;
    private readonly Layer[] _layers;

    private SideViewLayers(Renderer[] renderers, Layer[] layers)
    {
        _renderers = renderers;
        _layers = layers;
        _enabled = Array.ConvertAll(renderers, r => r.Enabled);
    }

    public static SideViewLayers Of(Scene scene)
    {
        var farMeshes = new HashSet<Mesh>();
        var skyObjects = new HashSet<GameObject>();
        foreach (var background in scene.FindObjectsOfType<Background>())
        {
            if (background.bgHill?.GetComponent<MeshRenderer>()?.Mesh is { } hills)
            {
                farMeshes.Add(hills);
            }
        }

        foreach (var sky in scene.FindObjectsOfType<SkyLayer>())
        {
            skyObjects.Add(sky.GameObject);
        }

        var renderers = RenderWorld.For(scene).Renderers.ToArray();
        var layers = Array.ConvertAll(renderers, r =>
            skyObjects.Contains(r.GameObject) ? Layer.Left
            : r is MeshRenderer { Mesh: { } mesh } && farMeshes.Contains(mesh) ? Layer.Far
            : Layer.Near);
        return new SideViewLayers(renderers, layers);
    }

    /// <summary>Only the far layer (or only the rest) drawn until <see cref="Restore"/>.</summary>
    public void Show(bool far)
    {
        for (var i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].Enabled = _enabled[i] && _layers[i] == (far ? Layer.Far : Layer.Near);
        }
    }

    public void Restore()
    {
        for (var i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].Enabled = _enabled[i];
        }
    }

    /// <summary>
    /// A projection that keeps x as it is, squeezes heights over the far layer's ground by <see cref="FAR_HEIGHT_SHARE"/>
    /// and stands that ground on <see cref="FarHorizon"/>, before <paramref name="projection"/>; <paramref name="viewY"/>
    /// is the view's centre height.
    /// </summary>
    public static Matrix4x4 Squeezed(in Matrix4x4 projection, float viewY) =>
        Matrix4x4.CreateTranslation(0f, -(ThemeScenery.BOTTOM_TOP_Y - viewY), 0f)
        * Matrix4x4.CreateScale(1f, FAR_HEIGHT_SHARE, 1f)
        * Matrix4x4.CreateTranslation(0f, FarHorizon - viewY, 0f)
        * projection;

    private enum Layer
    {
        Near,
        Far,
        Left,
    }
}
