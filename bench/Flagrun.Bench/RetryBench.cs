using BenchmarkDotNet.Attributes;
using Flagrun.Engine;
using Flagrun.Game;
using Flagrun.Game.Flow;

namespace Flagrun.Bench;

/// <summary>
/// A retry, headless: from the fail screen's retry (the run manager's <c>RetryGame</c>) to the end of the first
/// frame of the new game scene, which has rebuilt the runner, the managers, the screens and the stage of level 1
/// from its file. Target: under 50 ms.
/// </summary>
[MemoryDiagnoser]
public class RetryBench
{
    private const float FrameTime = 1f / 60f;
    private const int Level = 1;

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(FrameTime);
        GameSetup.Register();

        // The clips are synthesised once per process, before the first scene, as the launch does.
        _ = GameAudio.Clips;
        _host.LoadScene(GameManager.GAME_SCENE_NAME);
        GameManager.Instance!.LoadStageWithLevel(Level, true);
        _host.Step();
        var game = GameManager.Instance;
        game.StartGame();
        game.EndGame(false);
        _host.StepSeconds(GameManager.FAIL_END_UI_DELAY + 0.1f);

        // Warm the path once: the stage file is read and checked on the first build.
        Retry();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public int Retry()
    {
        var before = _host.Scene;
        GameManager.Instance!.RetryGame();
        var frames = 0;
        while (ReferenceEquals(_host.Scene, before))
        {
            _host.Step();
            frames++;
        }

        // The new scene's first frame: its starts run and the retry puts the run straight into waiting.
        _host.Step();
        if (GameManager.Instance.state != GameManager.State.Waiting || GameManager.Instance.level != Level)
        {
            throw new InvalidOperationException("The retry did not reach a waiting run of the same level.");
        }

        return frames + 1;
    }
}
