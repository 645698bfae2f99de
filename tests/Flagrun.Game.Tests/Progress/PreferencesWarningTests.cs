using Flagrun.Engine;
using Flagrun.Engine.Storage;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Tests.Progress;

public sealed class PreferencesWarningTests
{
    private const string KEY = "BAD_VALUE";

    // Each kind of bad value: what the store holds, the call that meets it, the line it logs once, and the same
    // call's work without a warning (a write costs what the store's write costs).
    private static readonly Dictionary<string, (Action<IPreferencesStore> Store, Action Meet, string Line, Action? Plain)> Cases = new()
    {
        ["an integer out of range"] = (s => s.SetInt(KEY, 99), () => PreferencesUtils.GetInt(KEY, 3, 0, 10), "Saved value BAD_VALUE = 99 is outside 0 to 10; reading it as 10", null),
        ["a number out of range"] = (s => s.SetString(KEY, "12.5"), () => PreferencesUtils.GetDouble(KEY, 1, 0, 10), "Saved value BAD_VALUE = 12.5 is not a number from 0 to 10; reading it as 1 until a save replaces it", null),
        ["a text that is no number"] = (s => s.SetString(KEY, "abc"), () => PreferencesUtils.GetDouble(KEY), "Saved value BAD_VALUE = \"abc\" is not a number; reading it as 0 until a save replaces it", null),
        ["a count that wrapped"] = (_ => { }, () => PreferencesUtils.SetCount(KEY, -5), "BAD_VALUE would be saved as -5; a count that passed 2147483647 stays at 2147483647", () => PreferencesUtils.SetCount(KEY, int.MaxValue)),
    };

    public static TheoryData<string> CaseNames => [.. Cases.Keys];

    [Theory]
    [MemberData(nameof(CaseNames))]
    public void A_bad_value_is_logged_once_and_met_again_without_building_the_line(string name)
    {
        var (store, meet, line, plain) = Cases[name];
        // The host starts on a fresh memory store, so no key has been warned about yet.
        using var host = new HeadlessHost();
        store(Preferences.Store);
        using var log = Log.Capture();

        meet();
        var again = BytesOf(meet);
        var plainBytes = plain is null ? 0 : BytesOf(plain);

        Assert.Equal([line], log.Errors);
        Assert.Equal(plainBytes, again);
    }

    private static long BytesOf(Action call)
    {
        GC.GetAllocatedBytesForCurrentThread();
        var before = GC.GetAllocatedBytesForCurrentThread();
        call();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }
}
