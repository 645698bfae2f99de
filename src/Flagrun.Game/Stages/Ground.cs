namespace Flagrun.Game.Stages;

/// <summary>A strip of ground reaching down out of sight.</summary>
public class Ground : GrassPiece
{
}
