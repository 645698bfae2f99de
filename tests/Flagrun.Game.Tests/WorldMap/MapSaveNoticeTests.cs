/*
 * Points the save at a temporary folder, optionally with its lock already taken, then enters the
 * map and watches the banner appear and go. Folder path and preferences are static, so they are
 * set before the scene is entered and put back afterwards.
 */
using Flagrun.Engine.Storage;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Tests.WorldMap;

/// <summary>The map has no start overlay: the save's notice passes on a banner there, and lets the map be used.</summary>
public sealed class MapSaveNoticeTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "flagrun-map-notice-" + Guid.NewGuid().ToString("N"));
    private DataFolderLock? _otherCopy;

    public void Dispose()
    {
        // The lock goes first, since a file still held open can stop the folder from being
        // deleted.
        _otherCopy?.Dispose();
        DataFolder.Path = null;
        Preferences.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    [Theory]
    [InlineData(false, null)]
    [InlineData(true, SaveNotice.IN_USE_TEXT)]
    public void The_map_shows_the_save_notice_for_a_while_and_nothing_when_the_save_is_fine(bool heldByAnotherCopy, string? expected)
    {
        using var fixture = new MapFixture();
        Directory.CreateDirectory(_folder);
        if (heldByAnotherCopy)
        {
            // Holding the lock here plays the other running copy. It must be taken before the map
            // is entered.
            _otherCopy = DataFolderLock.TryAcquire(_folder, TimeSpan.Zero);
        }

        DataFolder.Path = _folder;
        Preferences.Reset();
        fixture.EnterFresh(3);
        fixture.Host.Step(2);

        var banner = fixture.Host.Scene.FindFirstObjectOfType<SaveNoticeBanner>()!;
        Assert.Equal(expected is not null, banner.IsShowing);
        if (expected is not null)
        {
            Assert.Equal(expected, banner.label!.Value);
            // The two steps above already used part of the time, so the full duration is enough to
            // hide it.
            fixture.Host.StepSeconds(SaveNoticeBanner.SHOW_SECONDS);
            Assert.False(banner.IsShowing);
        }
    }
}
