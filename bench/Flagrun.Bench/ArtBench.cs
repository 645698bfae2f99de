using System.Numerics;
using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Flow;
using Flagrun.Game.Runner;
using Flagrun.Game.Templates.Backgrounds;
using Flagrun.Game.Templates.Characters;
using Flagrun.Game.Templates.Effects;

namespace Flagrun.Bench;

/// <summary>
/// One headless frame of the game's own art in play: the Boy template running (eleven-state controller,
/// eleven bones), its fourteen runner effects (the two smokes looping, every burst replayed twice a second),
/// a theme background spread to a goal at 1,000 with its sky layer following a moving camera, and four
/// characters walking on the map. Target: well under 0.2 ms and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class ArtBench
{
    private const float FrameTime = 1f / 60f;
    private const int ReplayFrames = 30;

    private HeadlessHost _host = null!;
    private ParticleSystem[] _bursts = null!;
    private Transform _runner = null!;
    private Transform _camera = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(FrameTime);
        CharacterTemplates.Register();
        BackgroundTemplates.Register();
        Skies.Apply(RenderSettings.For(_host.Scene), ThemePalette.NIGHT_VOLCANO);
        Resources.Instantiate(string.Format(BackgroundTemplates.PATH_FORMAT, ThemePalette.NIGHT_VOLCANO)).GetComponent<Background>()!.Spread(1000f);

        var runner = new GameObject("runner");
        _runner = runner.Transform;
        var set = RunnerEffects.AddAll(_runner, new Vector3(0f, -1f, 0f));
        var model = Resources.Instantiate("Prefabs/Characters/Boy", _runner);
        model.Transform.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        var camera = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        _camera = camera.Transform;
        _camera.LocalEulerAngles = new Vector3(20f, 45f, 0f);
        for (var i = 0; i < 4; i++)
        {
            Resources.Instantiate("Prefabs/Characters/" + CharacterLooks.All[i + 1].Name).GetComponent<Animator>()!.SetTrigger(CharacterAnimations.WALK);
        }

        _host.Step();
        model.GetComponent<PlayerObject>()!.Run();
        set.WhiteSmoke.Play();
        set.FireSmoke.Play();
        _bursts =
        [
            set.FootSandSmoke, set.FootFragmentScatter, set.StarFlow, set.DistortionRing, set.DistortionCross, set.FaceSandSmoke,
            set.FaceFragmentScatter, set.HeadSandSmoke, set.HeadFragmentScatter, set.DeadSandSmoke, set.DeadFragmentScatter, set.LeapCloud,
        ];
        for (var i = 0; i < 120; i++)
        {
            Frame();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame()
    {
        if (_frame++ % ReplayFrames == 0)
        {
            foreach (var ps in _bursts)
            {
                ps.Stop();
                ps.Play();
            }
        }

        // Run along the stage, wrapping before the goal so the background is always there.
        var x = (_frame * 0.5f) % 900f;
        _runner.Position = new Vector3(x, 1f, 0f);
        _camera.Position = new Vector3(x - 6.74f, 6.5f, -6.74f);
        _host.Step();
    }
}
