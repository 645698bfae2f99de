/*
 * Launches the game on a stage whose data has a fault and follows the player from the error panel
 * back out. The constructor writes the faulty file, registers it in place of the shipped stage and
 * prepares a save that leads to it, all before the session is launched. Dispose undoes this, since
 * the registered stage would otherwise outlast the test.
 */
using Flagrun.Engine;
using Flagrun.Game.Flow;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;
using Flagrun.Game.Templates.Stages;
using Flagrun.Game.Tests.Stages;

namespace Flagrun.Game.Tests.EndToEnd;

/// <summary>A stage file that does not read, met on the way from the launch as a player meets it.</summary>
public sealed class BrokenStageTests : IDisposable
{
    /// <summary>
    /// The resource id is derived from this level wherever it is needed, because level numbers and
    /// stage ids are not the same thing.
    /// </summary>
    private const int LEVEL = 1;
    // A ground piece without its size.
    private const string FAULT_JSON = """{ "stage": 1, "start": [0, 0], "floorGroups": [ { "name": "Opening", "pieces": [ {"kind": "ground", "id": "start", "position": [-40, 0]} ] } ] }""";

    private readonly PlayerSession _session = new();
    /// <summary>
    /// The random part keeps test runs that share the temp folder from deleting each other's files.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagrun-broken-" + Guid.NewGuid().ToString("N"));

    public BrokenStageTests()
    {
        Directory.CreateDirectory(_folder);
        var stageId = LevelUtils.ConvertLevelToResourceId(LEVEL);
        var file = Path.Combine(_folder, string.Format(StageTemplates.FILE_FORMAT, stageId));
        File.WriteAllText(file, FAULT_JSON);
        Resources.Register(StageTemplates.FromFile(file));
        // With the tutorial marked as cleared and the level set, the launch opens level 1 and so
        // the faulty stage.
        UserData.SetIsLevelCleared(0, true);
        UserData.Level = LEVEL;
        UserData.Coin = 75;
    }

    public void Dispose()
    {
        _session.Dispose();
        // Registers the shipped stage again under the same id, so later tests do not load the
        // faulty one.
        StageScene.UseShippedStage(LevelUtils.ConvertLevelToResourceId(LEVEL));
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_error_panel_names_the_stage_and_its_fault_above_the_mask_and_its_button_leads_back()
    {
        _session.Launch();
        _session.Host.StepSeconds(2f);

        var game = _session.Game;
        var panel = (StageErrorUi)game.stageErrorUi!;
        var stagePath = StageTemplates.PATH_PREFIX + LevelUtils.ConvertLevelToResourceId(LEVEL);
        Assert.True(panel.GameObject.ActiveInHierarchy);
        Assert.Equal(stagePath, panel.stageText!.Value);
        // The text has to name both the absent property, "size", and the id of the piece that
        // lacks it, "start".
        Assert.Contains("size", panel.faultText!.Value);
        Assert.Contains("start", panel.faultText.Value);
        Assert.Contains(_session.Log.Errors, e => e.StartsWith($"Stage {stagePath} cannot be played: ", StringComparison.Ordinal));

        // Taps on the stage start nothing; the panel's own button is the way out, and it acts once.
        _session.Tap(PlayerSession.AnyWhere);
        Assert.NotEqual(GameManager.State.Playing, game.state);
        _session.WaitForButton(panel.backButton!);
        _session.DoubleTap(panel.backButton!);
        Assert.False(panel.backButton!.Interactable, "the back button was covered");
        // The launch and game scenes are the first two loads, so a third can only come from the
        // button.
        Assert.True(_session.Host.StepUntil(() => _session.ScenesLoaded.Count > 2, 200), "the back button led nowhere");
        // A stage that could not be played costs nothing: coins and level are as saved, no trial
        // is counted and the level is not cleared.
        Assert.Equal((75, LEVEL, 0, false), (UserData.Coin, UserData.Level, UserData.GetLevelTrials(LEVEL), UserData.GetIsLevelCleared(LEVEL)));
    }
}
