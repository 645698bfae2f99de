/*
 * Loads the whole game scene in a headless host and checks the art it ends up with: the runner's
 * model, its particle effects, and the sky and background of the current theme. The log is
 * captured before loading, so an error raised while the scene is built also fails the test.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;
using Flagrun.Game.Scenes;
using Flagrun.Game.Templates.Characters;
using Flagrun.Game.Tests.Flow;

namespace Flagrun.Game.Tests.Templates;

public sealed class GameSceneArtTests
{
    [Fact]
    public void TheGameSceneRunnerWearsTheBoyFacingTheRunWithItsJetAndTheThemesSkyAndBackground()
    {
        using var flow = new FlowFixture();
        using var log = Log.Capture();
        var game = flow.LoadGameScene();
        // The pieces are read only after the game manager reaches Waiting; the bound of 200 makes
        // a scene that never gets there fail here.
        Assert.True(flow.Host.StepUntil(() => game.state == GameManager.State.Waiting, 200));

        var runner = game.player!;
        var model = runner.playerObject!;
        Assert.Equal("Boy", model.GameObject.Name);
        Assert.Equal(CharacterAnimations.Controller, model.Anim!.Controller);
        Assert.Equal(GameScene.RUNNER_FEET, model.Transform.LocalPosition);
        // For unit vectors, a dot product above 0.99 allows about 8 degrees away from +X.
        Assert.True(Vector3.Dot(model.Transform.Forward, Vector3.UnitX) > 0.99f, $"the model faces {model.Transform.Forward}");

        var particles = runner.GetComponent<PlayerParticles>()!;
        Assert.NotNull(particles.fireSmokeEffect);
        Assert.NotNull(particles.leapCloudEffect);

        var theme = ThemeManager.Instance!;
        Assert.Same(Skies.For(theme.themeId), RenderSettings.For(flow.Host.Scene).Skybox);
        var background = flow.Host.Scene.FindFirstObjectOfType<Background>();
        Assert.NotNull(background);
        Assert.Equal(theme.themeId, background!.backgroundId);
        Assert.Empty(log.Errors);
    }
}
