namespace Flagrun.Game;

/// <summary>A strip of ground reaching down out of sight.</summary>
public class Ground : GrassPiece
{
}
