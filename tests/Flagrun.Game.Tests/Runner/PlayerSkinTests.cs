/*
 * Checks how the runner's placeholder model is swapped for a character template, and which swap
 * requests leave the current model alone. Each test builds its own RunScene, whose constructor
 * registers the "Boy" template, and steps a frame before reading the model. The refusal tests then
 * call ReplaceSkin and step again before comparing, so a swap that waited for the next frame would
 * also show.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Game.Core;

namespace Flagrun.Game.Tests.Runner;

public sealed class PlayerSkinTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Before_the_first_frame_the_stand_in_model_becomes_the_boy_in_its_place()
    {
        using var scene = new RunScene(_host);
        _host.Step();

        var model = scene.Model;
        Assert.Equal("Boy", model.GameObject.Name);
        // Parent, offset and the 90 degree turn are the ones RunScene gave the placeholder;
        // BuildModel sets none of them on the template.
        Assert.Same(scene.Player.Transform, model.Transform.Parent);
        Assert.Equal(new Vector3(0, -1, 0), model.Transform.LocalPosition);
        Assert.Equal(90f, model.Transform.LocalEulerAngles.Y, 3);

        // The facing a reset returns to is the placement taken over, not the template's own.
        Assert.Equal(90f, model.DefaultRotateY, 3);
        Assert.Null(scene.Player.Transform.Find("placeholder"));
        Assert.NotNull(model.Anim);
    }

    /// <summary>
    /// Id 10 is index 1 of the special names, so 12 would be index 3 there.
    /// </summary>
    [Theory]
    [InlineData(12)]
    [InlineData(40)]
    [InlineData(-1)]
    public void A_skin_id_outside_the_two_name_lists_changes_nothing(int skinId)
    {
        using var scene = new RunScene(_host);
        _host.Step();
        var model = scene.Model;

        scene.Player.ReplaceSkin(skinId);
        _host.Step();

        Assert.Same(model, scene.Model);
        // Same compares references only, so the object's own bool conversion is checked as well.
        Assert.True(model.GameObject);
    }

    [Fact]
    public void A_missing_character_template_keeps_the_model_and_names_the_path()
    {
        using var scene = new RunScene(_host);
        _host.Step();
        var model = scene.Model;
        using var log = Log.Capture();

        // Id 10 names the second special character; its template is taken out for this test and put back.
        var path = "Prefabs/Characters/" + Define.SPECIAL_CHARACTER_MODEL_NAMES[1];
        var saved = Resources.Unregister(path);
        try
        {
            scene.Player.ReplaceSkin(10);
            _host.Step();
        }
        finally
        {
            // Null means nothing was registered at the path, so there is nothing to restore.
            if (saved is not null)
            {
                Resources.Register(saved);
            }
        }

        Assert.Same(model, scene.Model);
        Assert.True(model.GameObject);
        Assert.Contains(log.Errors, e => e.Contains(path));
    }
}
