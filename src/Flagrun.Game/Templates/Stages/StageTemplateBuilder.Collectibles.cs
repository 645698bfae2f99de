using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game.Content;
using Flagrun.Game.Core;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Templates.Stages;

/// <summary>The collectibles: coins, rows of coins, trophies and the groups that hold them.</summary>
public static partial class StageTemplateBuilder
{
    public const float COIN_SIZE = 2f;
    public const float TROPHY_SIZE = 2.4f;

    /// <summary>The pick-up ball's radius in the body's own units: the whole drawn size.</summary>
    private const float PICKUP_RADIUS = 0.5f;

    private const float TROPHY_GLOW = 0.2f;

    private static void BuildCollectible(Transform parent, Vector2 parentPosition, StagePiece piece)
    {
        var name = NameOf(piece, parent.ChildCount);
        switch (piece.Kind)
        {
            case PieceKind.Group:
                {
                    var group = Child(parent, name, Vector3.Zero);
                    foreach (var child in piece.Children)
                    {
                        BuildCollectible(group.Transform, parentPosition, child);
                    }

                    break;
                }

            case PieceKind.Row:
                {
                    var row = Child(parent, name, Vector3.Zero);
                    for (var i = 0; i < piece.Count; i++)
                    {
                        BuildCoin(row.Transform, FallbackName(PieceKind.Coin, i), piece.Position + (piece.Step * i) - parentPosition);
                    }

                    break;
                }

            case PieceKind.Coin:
                BuildCoin(parent, name, piece.Position - parentPosition);
                break;
            case PieceKind.Trophy:
                BuildTrophy(parent, name, piece.Position - parentPosition);
                break;
        }
    }

    private static void BuildCoin(Transform parent, string name, Vector2 position)
    {
        var go = Child(parent, name, new Vector3(position, 0));
        var coin = go.AddComponent<Coin>();
        var body = Visual(go.Transform, "Body", StageMeshes.CoinDisc, Vector3.Zero, new Vector3(COIN_SIZE), ThemePalette.CoinMaterial);
        body.Tag = TagName.COIN;
        coin.meshCollider = TriggerBall(body, PICKUP_RADIUS);
        coin.sparkleEffect = StageEffects.Sparkle(go.Transform, ThemePalette.Coin);
    }

    private static void BuildTrophy(Transform parent, string name, Vector2 position)
    {
        var go = Child(parent, name, new Vector3(position, 0));
        var trophy = go.AddComponent<Trophy>();
        trophy.glowEffect = StageEffects.Glow(go.Transform);
        var body = Visual(go.Transform, "Body", StageMeshes.TrophyCup, Vector3.Zero, new Vector3(TROPHY_SIZE), ThemePalette.Shared("Trophy", ThemePalette.Trophy, emission: ThemePalette.Trophy * TROPHY_GLOW));
        body.Tag = TagName.TROPHY;
        trophy.meshCollider = TriggerBall(body, PICKUP_RADIUS);
        trophy.sparkleEffect = StageEffects.Sparkle(go.Transform, ThemePalette.Glow);
    }

    /// <summary>A round trigger volume of the given local radius: spinning about y leaves its outline as it is.</summary>
    private static SphereCollider TriggerBall(GameObject go, float radius) => go.AddComponent(new SphereCollider { IsTrigger = true, Radius = radius });
}
