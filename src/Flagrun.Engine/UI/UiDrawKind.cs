namespace Flagrun.Engine.UI;

public enum UiDrawKind
{
    /// <summary>A sprite (or plain colour) over a rotated rectangle.</summary>
    Quad,

    /// <summary>A nine-slice sprite: <see cref="UiDrawCommand.Border"/> times <see cref="UiDrawCommand.BorderScale"/> pixels stay unstretched.</summary>
    Sliced,

    /// <summary>One run of text in one style.</summary>
    Text,

    /// <summary>A quad with a circular hole at <see cref="UiDrawCommand.HoleCenter"/> of <see cref="UiDrawCommand.HoleRadius"/>.</summary>
    Cutout,
}
