/*
 * Checks which presses count as a click on an object in the 3D map. Each case sets up the layer,
 * the physics world, a camera and a box, then feeds mouse input through the headless host and
 * counts OnClicked. A click needs a press that starts on the object with nothing clickable nearer
 * to the camera.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Tests.Stages;

/// <summary>Taps on map objects: a camera at the origin looking along +z and boxes in front of it.</summary>
public sealed class ClickableObjectTests
{
    // The map scene names the same layer; both must agree, since layer names are process-wide.
    private const int CLICKABLE_LAYER = Flagrun.Game.Scenes.SelectScene.CLICKABLE_LAYER;
    private static readonly Vector2 ScreenCentre = new(540f, 960f);

    [Theory]
    [InlineData("a press on the object", false, false, 1)]
    [InlineData("another clickable box in front", true, false, 0)]
    [InlineData("a press that began elsewhere and was dragged on", false, true, 0)]
    public void Only_a_press_whose_ray_first_meets_the_object_raises_OnClicked(string _, bool blockerInFront, bool dragged, int clicks)
    {
        using var host = new HeadlessHost();
        Layers.Define(CLICKABLE_LAYER, ClickableObject.CLICKABLE_OBJECT_LAYER_NAME);
        PhysicsWorld3D.Enable(SceneManager.ActiveScene);
        var cameraObject = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        cameraObject.AddComponent<Camera>();
        // This box spans z 9 to 11, and the blocker at 5 spans 4 to 6, so the ray through the
        // centre meets the blocker first.
        var target = Box("Arrow", new Vector3(0f, 0f, 10f));
        var clickable = target.AddComponent<ClickableObject>();
        var count = 0;
        clickable.OnClicked += () => count++;
        if (blockerInFront)
        {
            Box("Blocker", new Vector3(0f, 0f, 5f));
        }

        host.Step();
        if (dragged)
        {
            // The button goes down off the object and is never released, so moving to the centre
            // is a drag and not a new press.
            host.Input.MouseDown(new Vector2(50f, 50f));
            host.Step();
            host.Input.MoveMouse(ScreenCentre);
            host.Step(2);
        }
        else
        {
            host.Input.MouseDown(ScreenCentre);
            host.Step();
            host.Step();
        }

        // The mask has a single bit at the layer's number: layer 3, for example, would give 8.
        Assert.Equal(1 << CLICKABLE_LAYER, clickable.LayerMask);
        Assert.Equal(clicks, count);
    }

    private static GameObject Box(string name, Vector3 position)
    {
        var box = new GameObject(name) { Layer = CLICKABLE_LAYER };
        box.Transform.Position = position;
        box.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        return box;
    }
}
