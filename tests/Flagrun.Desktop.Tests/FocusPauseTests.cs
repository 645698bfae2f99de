/*
 * Drives FocusPause through leaving and regaining the window and checks the static audio pause and
 * the log.
 */
using Flagrun.Desktop.Hosting;
using Flagrun.Engine;
using Flagrun.Engine.Audio;

namespace Flagrun.Desktop.Tests;

public sealed class FocusPauseTests : IDisposable
{
    public FocusPauseTests() => AudioListener.Pause = false;

    public void Dispose() => AudioListener.Pause = false;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void LeavingTheWindowPausesEverythingAndComingBackRestoresTheGamesOwnAudioPause(bool gamePausedAudio)
    {
        AudioListener.Pause = gamePausedAudio;
        var pause = new FocusPause();
        using var log = Log.Capture();

        pause.Update(inactive: true);
        // The second inactive update finds audio already paused by the first; if it remembered
        // that value, a game with audio running would come back silent.
        pause.Update(inactive: true);
        Assert.True(pause.Paused);
        Assert.True(AudioListener.Pause);

        pause.Update(inactive: false);
        Assert.False(pause.Paused);
        Assert.Equal(gamePausedAudio, AudioListener.Pause);
        Assert.Equal(["Paused: the window is minimised or in the background.", "Resumed."], log.Messages);
    }
}
