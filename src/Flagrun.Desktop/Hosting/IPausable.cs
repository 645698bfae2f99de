namespace Flagrun.Desktop.Hosting;

/// <summary>A device service the host pauses with the game and services once a frame.</summary>
internal interface IPausable
{
    void Pause();

    void Resume();

    /// <summary>Once a frame, paused or not (music streams need refilling).</summary>
    void Update();
}
