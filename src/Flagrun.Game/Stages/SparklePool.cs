using System.Numerics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Stages;

/// <summary>
/// The sparkles the coins of a stage share. Only the few coins taken within one sparkle's life need one at the
/// same time, so a stage holds that many instead of one per coin (a sparkle is an object with a system and a
/// renderer, built again on every retry). A taken sparkle is stopped, cleared and moved before it plays.
/// </summary>
public sealed class SparklePool
{
    private readonly ParticleSystem[] _sparkles;
    private int _next;

    /// <param name="sparkles">Inactive sparkles, each ready to play as it is activated.</param>
    public SparklePool(ParticleSystem[] sparkles)
    {
        ArgumentNullException.ThrowIfNull(sparkles);
        _sparkles = sparkles;
    }

    public int Count => _sparkles.Length;

    /// <summary>
    /// A sparkle placed at <paramref name="position"/> (world), inactive and empty: activating it plays it from
    /// the start. One that has finished is taken first; with every one still showing, the oldest is cut short.
    /// </summary>
    public ParticleSystem? Take(Vector3 position)
    {
        if (_sparkles.Length == 0)
        {
            return null;
        }

        var pick = _next;
        for (var i = 0; i < _sparkles.Length; i++)
        {
            var at = (_next + i) % _sparkles.Length;
            if (!_sparkles[at].IsAlive)
            {
                pick = at;
                break;
            }
        }

        _next = (pick + 1) % _sparkles.Length;
        var sparkle = _sparkles[pick];

        // Deactivating stops and clears it, so activation restarts it.
        sparkle.GameObject.SetActive(false);
        sparkle.Transform.Position = position;
        return sparkle;
    }
}
