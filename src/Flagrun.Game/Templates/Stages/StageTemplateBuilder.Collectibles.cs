using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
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

    // The stretch the runner covers while one sparkle lasts: the coins in it may all be sparkling at once.
    private const float SPARKLE_REACH = Consts.PLAYER_SPEED_FORWARD * StageEffects.SPARKLE_SECONDS;

    // Sparkles beyond the densest stretch's count, for a run that takes its coins faster than it runs.
    private const int SPARE_SPARKLES = 2;

    /// <summary>A collectible piece under <paramref name="parent"/>; <paramref name="coinXs"/> gathers the x of every coin built (null for the trophies).</summary>
    private static void BuildCollectible(Transform parent, Vector2 parentPosition, StagePiece piece, List<float>? coinXs)
    {
        var name = NameOf(piece, parent.ChildCount);
        switch (piece.Kind)
        {
            case PieceKind.Group:
                {
                    var group = Child(parent, name, Vector3.Zero);
                    foreach (var child in piece.Children)
                    {
                        BuildCollectible(group.Transform, parentPosition, child, coinXs);
                    }

                    break;
                }

            case PieceKind.Row:
                {
                    var row = Child(parent, name, Vector3.Zero);
                    for (var i = 0; i < piece.Count; i++)
                    {
                        var at = piece.Position + (piece.Step * i);
                        BuildCoin(row.Transform, FallbackName(PieceKind.Coin, i), at - parentPosition);
                        coinXs?.Add(at.X);
                    }

                    break;
                }

            case PieceKind.Coin:
                BuildCoin(parent, name, piece.Position - parentPosition);
                coinXs?.Add(piece.Position.X);
                break;
            case PieceKind.Trophy:
                BuildTrophy(parent, name, piece.Position - parentPosition);
                break;
        }
    }

    /// <summary>
    /// A coin is one object: the coin, its disc and its trigger, spinning together. It has nothing that must stay
    /// still (its sparkle is the stage's), and a stage has hundreds: an object less each is a good share of a retry.
    /// </summary>
    private static void BuildCoin(Transform parent, string name, Vector2 position)
    {
        var go = Visual(parent, name, StageMeshes.CoinDisc, new Vector3(position, 0), new Vector3(COIN_SIZE), ThemePalette.CoinMaterial);
        go.Tag = TagName.COIN;
        var coin = go.AddComponent<Coin>();
        coin.meshCollider = TriggerBall(go, PICKUP_RADIUS);
    }

    /// <summary>
    /// The coins' shared sparkles under <paramref name="coins"/>: as many as the most coins within one
    /// <see cref="SPARKLE_REACH"/>, and a spare few (never more than the coins).
    /// </summary>
    private static SparklePool CoinSparkles(Transform coins, List<float> coinXs)
    {
        coinXs.Sort();
        var densest = 0;
        var first = 0;
        for (var last = 0; last < coinXs.Count; last++)
        {
            while (coinXs[last] - coinXs[first] > SPARKLE_REACH)
            {
                first++;
            }

            densest = Math.Max(densest, last - first + 1);
        }

        var sparkles = new ParticleSystem[Math.Min(coinXs.Count, densest + SPARE_SPARKLES)];
        for (var i = 0; i < sparkles.Length; i++)
        {
            sparkles[i] = StageEffects.Sparkle(coins, ThemePalette.Coin);
        }

        return new SparklePool(sparkles);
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
