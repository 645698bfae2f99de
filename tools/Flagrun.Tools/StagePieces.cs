using Flagrun.Game.Templates.Stages;

namespace Flagrun.Tools;

/// <summary>A stage file's pieces as the stage document counts them: floors in file order, rows and groups of coins spread out.</summary>
public static class StagePieces
{
    /// <summary>Every floor piece of the stage, in file order.</summary>
    public static IEnumerable<StagePiece> FloorPieces(StageFile stage) => stage.FloorGroups.SelectMany(g => g.Pieces);

    /// <summary>The coins or trophies of a list, rows and groups spread out: one entry per item, its centre as position.</summary>
    public static IEnumerable<StagePiece> Collectibles(IEnumerable<StagePiece> pieces)
    {
        foreach (var p in pieces)
        {
            switch (p.Kind)
            {
                case PieceKind.Group:
                    foreach (var child in Collectibles(p.Children))
                    {
                        yield return child;
                    }

                    break;
                case PieceKind.Row:
                    for (var i = 0; i < p.Count; i++)
                    {
                        yield return new StagePiece { Kind = PieceKind.Coin, Path = p.Path, Position = p.Position + (p.Step * i) };
                    }

                    break;
                default:
                    yield return p;
                    break;
            }
        }
    }
}
