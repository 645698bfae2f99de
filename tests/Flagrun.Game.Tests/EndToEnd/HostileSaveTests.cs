/*
 * Plays complete runs through PlayerSession while the stored preferences are malformed, refuse
 * writes or sit at the edge of their range. A test first prepares or wraps the preferences store,
 * then launches, plays a winning schedule or loses by running on, and finally compares UserData,
 * the screens and the store itself. Two wrappers make the store observable: one can be told to
 * fail its writes, the other records which keys are written together. The session has to exist
 * before the store is touched, and the store has to be ready before the launch.
 */
using Flagrun.Engine.Storage;
using Flagrun.Engine.Storage.Testing;
using Flagrun.Engine.UI;
using Flagrun.Game.Progress;
using Flagrun.Game.Screens;
using Flagrun.Game.Tests.Stages;

namespace Flagrun.Game.Tests.EndToEnd;

/// <summary>Whole runs on saves a hostile user or a failing disk produced: the run always ends and the game stays playable.</summary>
public sealed class HostileSaveTests
{
    /// <summary>
    /// An upper limit in frames for waiting on an end screen, so a screen that does not open fails
    /// the test instead of hanging it.
    /// </summary>
    private const int END_SCREEN_FRAMES = 900;

    /// <summary>
    /// Each entry plants one bad coin value. Theory rows carry the key and not the delegate, and
    /// the key then labels the failure messages.
    /// </summary>
    private static readonly Dictionary<string, Action<IPreferencesStore>> BadCoins = new()
    {
        ["NaN"] = s => s.SetString(UserData.KEY_COIN, "NaN"),
        ["Infinity"] = s => s.SetString(UserData.KEY_COIN, "Infinity"),
        ["-Infinity"] = s => s.SetString(UserData.KEY_COIN, "-Infinity"),
        ["beyond double"] = s => s.SetString(UserData.KEY_COIN, "1e400"),
        ["negative"] = s => s.SetString(UserData.KEY_COIN, "-5"),
        ["400 nines"] = s => s.SetString(UserData.KEY_COIN, new string('9', 400)),
        ["a megabyte of text"] = s => s.SetString(UserData.KEY_COIN, new string('x', 1 << 20)),
        ["an integer row"] = s => s.SetInt(UserData.KEY_COIN, 7),
        ["largest finite"] = s => s.SetString(UserData.KEY_COIN, "1.7976931348623157E+308"),
    };

    /// <summary>
    /// Yields two rows for each bad value, one for a won run and one for a lost run, since the two
    /// end screens are different objects.
    /// </summary>
    public static TheoryData<string, bool> BadCoinRuns()
    {
        var data = new TheoryData<string, bool>();
        foreach (var name in BadCoins.Keys)
        {
            data.Add(name, true);
            data.Add(name, false);
        }

        return data;
    }

    /// <summary>
    /// The touch schedule of reference run 0, the tutorial. Single throws if that level has no row
    /// or more than one.
    /// </summary>
    private static (float X, float Hold)[] WinningTutorial() =>
        (((float X, float Hold)[])ReferenceRunTests.Runs.Single(row => (int)row[0] == 0)[1])!;

    [Theory]
    [MemberData(nameof(BadCoinRuns))]
    public void A_stored_coin_total_that_is_not_a_sound_number_still_lets_the_run_end_and_count(string stored, bool win)
    {
        using var session = new PlayerSession();
        // Goes straight to the store and around UserData, which is how a value that the game would
        // not write itself gets in.
        BadCoins[stored](Preferences.Store);
        if (!win)
        {
            // The tutorial cannot be lost by running on; the first level can.
            UserData.SetIsLevelCleared(0, true);
            UserData.Level = 1;
        }

        session.Launch();
        var game = session.WaitForTap();
        session.Tap(PlayerSession.AnyWhere);
        if (win)
        {
            session.Play(WinningTutorial());
            Assert.True(game.IsSuccess, stored);
        }
        else
        {
            session.LoseByRunningOn();
        }

        var screen = win ? game.successEndUiObject! : game.failEndUiObject!;
        var counter = CoinsManager.Instance!.allCoinsText!;
        var owned = UserData.Coin;
        // IsFinite turns away NaN and both infinities, so what remains to exclude is a negative
        // total.
        Assert.True(double.IsFinite(owned) && owned >= 0, $"{stored}: owned coins read {owned}");
        // UserData.Coin is read again on each frame, so the counter has to agree with the current
        // total and not with a copy taken earlier.
        Assert.True(
            session.Host.StepUntil(() => screen.ActiveSelf && counter.CurrentValue.Equals(UserData.Coin) && !counter.IsCounting, END_SCREEN_FRAMES),
            $"{stored}: the end screen's count never settled: {counter.CurrentValue} of {UserData.Coin}");
        Assert.NotEqual(string.Empty, counter.GetComponent<Text>()!.Value);
        // The coin total is read many times during a run, but a bad value may be reported once at
        // most.
        Assert.True(session.Log.Errors.Count(e => e.Contains(UserData.KEY_COIN)) <= 1, string.Join("\n", session.Log.Errors));
        // The row of 400 nines is already too long for this limit if quoted in full, and so is the
        // megabyte of text.
        Assert.All(session.Log.Errors, e => Assert.True(e.Length < 400, "a log line quoted the whole value"));
    }

    [Fact]
    public void Writes_that_fail_mid_run_leave_the_game_playable_say_so_at_once_and_once_and_are_saved_when_writing_works_again()
    {
        using var session = new PlayerSession();
        var disk = session.Host.PreferencesStore;
        // The wrapper stands between the game and the session's store, so reading disk directly
        // shows what really got through.
        var failing = new FailingPreferencesStore(disk);
        Preferences.Store = failing;
        session.Launch();
        var game = session.WaitForTap();
        Assert.Null(session.Scene.FindByName("SaveNotice"));
        session.Tap(PlayerSession.AnyWhere);

        // Switched on only after the run has started, so launching and starting still write
        // normally and the results of the run are the writes that fail.
        failing.FailWrites = true;
        session.Play(WinningTutorial());
        Assert.True(game.IsSuccess);

        // Said at once, over whatever is on screen, and gone again a few seconds later.
        var banner = session.Scene.FindFirstObjectOfType<SaveNoticeBanner>()!;
        Assert.True(banner.IsShowing);
        Assert.Equal(SaveNotice.WRITES_FAILING_TEXT, banner.label!.Value);
        Assert.True(session.Host.StepUntil(() => game.successEndUiObject!.ActiveSelf, END_SCREEN_FRAMES), "the success screen never opened");
        // The notice was already up before the success screen opened, so waiting its full display
        // time from here is certainly long enough.
        session.Host.StepSeconds(SaveNoticeBanner.SHOW_SECONDS);
        Assert.False(banner.IsShowing);

        // The game goes on with what it wrote; the disk still holds what it held.
        Assert.Equal(1, UserData.Level);
        Assert.True(UserData.GetIsLevelCleared(0));
        // The level key had not been written before the failure began, so its absence shows that
        // the new level lives only in memory.
        Assert.False(disk.HasKey(UserData.KEY_LEVEL));
        Assert.False(Preferences.IsPersistent);

        var next = session.Success.nextButton!;
        session.WaitForButton(next);
        session.Tap(next);
        game = session.WaitForTap(400);
        // The next scene opens on the level that was just unlocked, although that level has not
        // reached the disk.
        Assert.Equal(1, game.level);

        // Told once: neither the next start overlay nor the retry's says it again.
        Assert.Null(session.Scene.FindByName("SaveNotice"));
        session.Tap(PlayerSession.AnyWhere);
        session.LoseByRunningOn();
        Assert.True(session.Host.StepUntil(() => game.failEndUiObject!.ActiveSelf, END_SCREEN_FRAMES));
        var retry = session.Fail.retryButton!;
        session.WaitForButton(retry);
        session.Tap(retry);
        game = session.WaitForTap(400);
        Assert.Null(session.Scene.FindByName("SaveNotice"));

        // The disk has room again: the next write carries everything held.
        failing.FailWrites = false;
        session.Tap(PlayerSession.AnyWhere);
        session.LoseByRunningOn();
        // Losing writes the trial count, and that write is the one that succeeds and takes the
        // held values along.
        Assert.True(Preferences.IsPersistent);
        Assert.Equal(1, disk.GetInt(UserData.KEY_LEVEL));
        Assert.Equal(1, disk.GetInt("IS_LEVEL_CLEARED_0"));
        // One trial for the tutorial, won while writes failed, and two for level 1: the first loss
        // was held in memory and the second came after writing worked again.
        Assert.Equal(1, disk.GetInt("LEVEL_TRIALS_0"));
        Assert.Equal(2, disk.GetInt("LEVEL_TRIALS_1"));
        // The total is stored as text and converted back here, so the comparison also covers the
        // round trip of the number format.
        Assert.Equal(UserData.Coin, PreferencesUtils.StringToDouble(disk.GetString(UserData.KEY_COIN)));
    }

    [Fact]
    public void The_results_of_a_won_run_reach_the_store_as_one_unit_with_the_goal_bonus()
    {
        using var session = new PlayerSession();
        var recording = new GroupRecordingStore(session.Host.PreferencesStore);
        Preferences.Store = recording;
        session.Launch();
        session.WaitForTap();
        session.Tap(PlayerSession.AnyWhere);
        // Drops the groups from the launch and the start of the run, leaving only what playing and
        // winning writes.
        recording.Groups.Clear();

        session.Play(WinningTutorial());

        // Fails unless exactly one group contains the trial count, and returns that group for the
        // checks below.
        var run = Assert.Single(recording.Groups, g => g.Contains("LEVEL_TRIALS_0"));
        // The first argument is the required subset, so the group may hold further keys but must
        // contain these five.
        Assert.Superset(new HashSet<string> { "LEVEL_TRIALS_0", UserData.KEY_LEVEL, "IS_LEVEL_CLEARED_0", "BEST_COINS_0", UserData.KEY_COIN }, run.ToHashSet());
        // The flag record is demanded only when the run earned flags, as the test does not assume
        // that this schedule collects any.
        if (UserData.GetBestFlags(0) > 0)
        {
            Assert.Contains("BEST_FLAGS_0", run);
        }

        // If the level or the flag record were written separately, an interruption between two
        // writes could save half a result. The coin key is left out of this check, so other groups
        // may contain it.
        Assert.DoesNotContain(recording.Groups, g => g != run && (g.Contains(UserData.KEY_LEVEL) || g.Contains("BEST_FLAGS_0")));
    }

    [Fact]
    public void A_trial_count_at_the_top_of_its_range_stays_there()
    {
        using var session = new PlayerSession();
        UserData.SetIsLevelCleared(0, true);
        UserData.Level = 1;
        // One more trial would overflow: plain integer addition turns int.MaxValue into
        // int.MinValue, and the count would read as negative.
        UserData.SetLevelTrials(1, int.MaxValue);
        session.Launch();
        session.WaitForTap();
        session.Tap(PlayerSession.AnyWhere);
        session.LoseByRunningOn();

        Assert.Equal(int.MaxValue, UserData.GetLevelTrials(1));
    }

    /// <summary>Notes the keys of each group of writes the guard hands down.</summary>
    private sealed class GroupRecordingStore(IPreferencesStore inner) : IPreferencesStore
    {
        public List<List<string>> Groups { get; } = [];

        public bool HasKey(string key) => inner.HasKey(key);

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);

        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);

        /// <summary>
        /// Single writes are sent through SetMany as groups of one, so Groups shows them too and a
        /// result written key by key cannot pass as one unit.
        /// </summary>
        public void SetInt(string key, int value) => SetMany([new PreferenceEntry(key, value, null)]);

        public void SetString(string key, string value) => SetMany([new PreferenceEntry(key, 0, value)]);

        public void SetMany(IReadOnlyList<PreferenceEntry> entries)
        {
            // The keys are copied out before the entries are handed on, so the record stands even
            // if the inner store throws or the caller reuses its list.
            Groups.Add(entries.Select(e => e.Key).ToList());
            inner.SetMany(entries);
        }
    }
}
