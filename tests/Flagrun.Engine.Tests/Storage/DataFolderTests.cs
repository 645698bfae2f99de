/*
 * Checks where DataFolder places the application's files. Resolve gets the platform and
 * environment values as arguments, so its rules are tested on any system, while AppFolderName and
 * Path are static and affect later callers.
 */
using Flagrun.Engine.Storage;

namespace Flagrun.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// On Linux an absolute xdg value wins. If it is null, empty or relative, home is used, and
    /// appData only when home is missing too. Elsewhere only appData counts.
    /// </summary>
    [Theory]
    [InlineData(true, "/xdg/data", "/home/ana", "/ignored", "/xdg/data/flagrun")]
    [InlineData(true, null, "/home/ana", "/ignored", "/home/ana/.local/share/flagrun")]
    [InlineData(true, "", "/home/ana", "/ignored", "/home/ana/.local/share/flagrun")]
    [InlineData(true, "relative/data", "/home/ana", "/ignored", "/home/ana/.local/share/flagrun")]
    [InlineData(true, null, null, "/fallback", "/fallback/flagrun")]
    [InlineData(false, "/xdg/data", "/home/ana", "/appdata", "/appdata/flagrun")]
    public void Default_folder_follows_the_platform_rules(bool isLinux, string? xdg, string? home, string appData, string expected)
    {
        Assert.Equal(expected, DataFolder.Resolve(isLinux, xdg, home, appData, "flagrun"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("a/b")]
    public void App_folder_name_must_be_a_plain_folder_name(string name)
    {
        Assert.Throws<ArgumentException>(() => DataFolder.AppFolderName = name);
    }

    [Fact]
    public void Override_wins_until_cleared()
    {
        DataFolder.AppFolderName = "flagrun-probe";
        // Read after the name is set, so the comparison at the end uses the same folder name.
        var before = DataFolder.Path;
        DataFolder.Path = "/tmp/elsewhere";
        try
        {
            Assert.Equal("/tmp/elsewhere", DataFolder.Path);
            Assert.Equal("/tmp/elsewhere/analytics.jsonl", DataFolder.File("analytics.jsonl"));
        }
        finally
        {
            // Null clears the override, even when an assert above has failed.
            DataFolder.Path = null;
        }

        Assert.Equal(before, DataFolder.Path);
        Assert.Equal(DataFolder.Default, DataFolder.Path);
    }
}
