using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game.Runner;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Effects;

namespace Flagrun.Desktop.Tests;

/// <summary>
/// The effects as the player sees them in each theme: the jet's puffs while running, a bomb's blast and the goal's
/// smoke and confetti. Soft, see-through particles never cover the runner as a block, and a blast is a range of
/// shades rather than flat squares. Shots are kept for a look.
/// </summary>
[Collection(DisplayCollection.Name)]
public sealed class EffectShotTests(WindowFixture window)
{
    public static TheoryData<int, string> ThemeLevels => new()
    {
        { 1, "meadow" },
        { 2, "desert" },
        { 6, "snow" },
        { 4, "night" },
    };

    [DisplayTheory]
    [MemberData(nameof(ThemeLevels))]
    public void Dust_a_blast_and_the_goal_effects_are_soft_and_leave_the_runner_in_sight(int level, string theme)
    {
        using var scene = new LevelScene(window);
        scene.LoadOpen(level);
        scene.Run(0.8f);
        var running = scene.Shoot($"effects-dust-{theme}.png");
        AssertRunnerShows(scene, running, "running");

        // The bomb's blast, a few units ahead of the runner, a tenth of a second in.
        var blast = EffectLibrary.Explosion(new GameObject("TestBlast").Transform, scene.Player.Transform.Position + new Vector3(5f, 1.5f, 0f));
        blast.Play();
        scene.Host.StepSeconds(0.1f);
        var bang = scene.Shoot($"effects-blast-{theme}.png");
        blast.GameObject.SetActive(false);
        var quiet = scene.Shoot();
        var (changed, shades) = Changes(bang, quiet);
        Assert.True(changed > 3000, $"{theme}: the blast changes only {changed} pixels");
        Assert.True(shades > 80, $"{theme}: the blast shows only {shades} shades, drawn as flat blocks");

        // At the flag: the runner held still beside the pole while its smoke and confetti go off.
        var flag = SceneManager.ActiveScene.FindFirstObjectOfType<Flag>()!;
        var body = scene.Player.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        body.Position = flag.Transform.Position + new Vector3(-1.5f, 0f, 0f);
        scene.Camera.Transform.Position = body.Position + scene.Camera.GetComponent<Follower>()!.Offset;
        scene.Host.Step(2);
        flag.ShowSmokeEffect(new Vector3(0f, 1f, 0f));
        flag.ShowConfettiEffect(new Vector3(0f, 4f, 0f));
        scene.Host.StepSeconds(0.35f);
        var goal = scene.Shoot($"effects-goal-{theme}.png");
        scene.Host.StepSeconds(0.5f);
        scene.Shoot($"effects-goal-late-{theme}.png");
        AssertRunnerShows(scene, goal, "at the goal");
    }

    /// <summary>Hiding the runner's model changes the picture where it stands: nothing in front of it hides it.</summary>
    private static void AssertRunnerShows(LevelScene scene, Frame frame, string when)
    {
        var body = scene.ToFrame(scene.Player.Transform.Position + new Vector3(0f, 1f, 0f), frame);
        var model = scene.Player.playerObject!.GameObject;
        model.SetActive(false);
        var without = scene.Shoot();
        model.SetActive(true);
        var changed = GameSceneShotTests.ChangedPixels(frame, without, GameSceneShotTests.Around(body, frame, 0.08f));
        Assert.True(changed > 200, $"{when}: the runner at {body} changes only {changed} pixels");
    }

    /// <summary>Pixels that differ between two frames, and how many distinct colours (to 1/32 a channel) they take.</summary>
    private static (int Changed, int Shades) Changes(Frame a, Frame b)
    {
        var changed = 0;
        var shades = new HashSet<int>();
        for (var y = 0; y < a.Height; y++)
        {
            for (var x = 0; x < a.Width; x++)
            {
                var p = a[x, y];
                var q = b[x, y];
                if (Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B) > 30)
                {
                    changed++;
                    shades.Add(((p.R >> 3) << 10) | ((p.G >> 3) << 5) | (p.B >> 3));
                }
            }
        }

        return (changed, shades.Count);
    }
}
