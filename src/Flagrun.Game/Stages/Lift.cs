using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Stages;

/// <summary>A platform that waits for the runner's first landing, then shuttles back and forth for the rest of the run.</summary>
public class Lift : Behaviour
{
    public const int BODY_MODELS = 8;

    public GameObject? transformer;
    public GameObject?[] bodyModels = new GameObject?[BODY_MODELS];
    public GameObject? edgeFrontModel;
    public GameObject? edgeBackModel;
    public BoxCollider? boxCollider;

    /// <summary>Optional; its local x is half the travel, so the rail sits in the middle of the shuttle's path.</summary>
    public GameObject? rail;

    public Material?[] bodyMaterials = new Material?[Consts.BG_SKINS];
    public Material?[] sideMaterials = new Material?[Consts.BG_SKINS];
    public Material?[] surfaceMaterials = new Material?[Consts.BG_SKINS];

    private bool _isBootedUp;

    protected override void Awake() => ChangeSkin();

    public void ChangeSkin()
    {
        if (StageSkin.ThemeToApply() is not { } t)
        {
            return;
        }

        // All three or none: a half-themed lift would look broken.
        var body = StageSkin.At(bodyMaterials, t);
        var side = StageSkin.At(sideMaterials, t);
        var surface = StageSkin.At(surfaceMaterials, t);
        if (body is null || side is null || surface is null)
        {
            return;
        }

        Material?[] slots = [body, side, surface];
        foreach (var model in bodyModels)
        {
            ThemeManager.SetMaterials(model, slots);
        }

        ThemeManager.SetMaterials(edgeFrontModel, slots);
        ThemeManager.SetMaterials(edgeBackModel, slots);
    }

    public bool IsBootedUp() => _isBootedUp;

    public void BootUp()
    {
        Log.Info("Lift is booted up!");
        _isBootedUp = true;
        if (!transformer)
        {
            return;
        }

        float distance = rail ? 2f * rail!.Transform.LocalPosition.X : Consts.LIFT_DISTANCE_MIN;

        // From a start at local x 0 this moves at the runner's own forward speed.
        transformer!.Transform.TweenLocalPositionX(distance, distance / Consts.PLAYER_SPEED_FORWARD)
            .SetLoops(-1, LoopType.Yoyo);
    }
}
