namespace Flagrun.Engine.Rendering;

/// <summary>What a camera fills the picture with before drawing.</summary>
public enum CameraClearFlags
{
    /// <summary>The scene's sky material (<see cref="RenderSettings.Skybox"/>), else the background colour.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps the colour, clears depth: a camera drawn over another.</summary>
    Depth,
    Nothing,
}
