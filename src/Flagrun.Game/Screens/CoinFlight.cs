using System.Collections;
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Haptics;
using Flagrun.Engine.Tweening;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;

namespace Flagrun.Game.Screens;

/// <summary>
/// The coins that fly from a count on the success screen to the owned-coins display: one leaves each frame,
/// scattered round its start, pops and flies. Coins are kept once made, so a flight builds nothing once the
/// screen has shown its first.
/// </summary>
public sealed class CoinFlight
{
    /// <summary>Particles per doubling of the coins counted in.</summary>
    public const int PARTICLES_PER_DOUBLING = 4;

    // Coins scatter over these fractions of the screen width around their start.
    public const float SPREAD_X = 0.25f;
    public const float SPREAD_Y = 0.1f;
    public const float POP_SCALE = 1.1f;
    public const float POP_SECONDS = 0.02f;
    public const float FLY_SECONDS = 0.4f;

    /// <summary>About as many coins as are in the air at once at 60 frames a second (one leaves each frame).</summary>
    public const int KEPT = 28;

    private readonly List<(GameObject Coin, Action Land)> _coins = [];
    private readonly Transform _parent;
    private readonly Template _template;
    private int _launching;

    public CoinFlight(Template template, Transform parent)
    {
        _template = template;
        _parent = parent;
        while (_coins.Count < KEPT)
        {
            NewCoin().Coin.SetActive(false);
        }
    }

    /// <summary>Four coins fly per doubling of the amount: none for 1, 4 for 2–3, 8 for 4–7.</summary>
    public static int CountFor(int amount) => amount > 0 ? PARTICLES_PER_DOUBLING * (int)Math.Floor(Math.Log2(amount)) : 0;

    /// <summary>True while coins are leaving or in the air.</summary>
    public bool IsFlying
    {
        get
        {
            if (_launching > 0)
            {
                return true;
            }

            foreach (var (coin, _) in _coins)
            {
                if (coin && coin.ActiveSelf)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public int MadeCount => _coins.Count;

    /// <summary>Sends <paramref name="frames"/> coins, one a frame, from about <paramref name="start"/> to <paramref name="end"/>.</summary>
    public IEnumerator Fly(int frames, Vector2 start, Vector2 end)
    {
        _launching++;
        try
        {
            while (frames > 0)
            {
                Launch(start, end);
                Haptics.LightImpact();
                SoundManager.Ring(Define.SE_NAME_COIN);
                yield return null;
                frames--;
            }
        }
        finally
        {
            _launching--;
        }
    }

    private void Launch(Vector2 start, Vector2 end)
    {
        var (coin, land) = FreeCoin();
        coin.SetActive(true);
        var width = Screen.Width;
        var dx = (Random.Shared.NextSingle() - 0.5f) * 2f * SPREAD_X * width;
        var dy = (Random.Shared.NextSingle() - 0.5f) * 2f * SPREAD_Y * width;
        var t = coin.Transform;
        t.LocalScale = Vector3.One;
        t.Position = new Vector3(start.X + dx, start.Y + dy, 0f);
        Tweens.Sequence()
            .Append(t.TweenLocalScale(Vector3.One * POP_SCALE, POP_SECONDS))
            .Append(t.TweenLocalScale(Vector3.One, FLY_SECONDS))
            .SetTarget(t);
        Tweens.Sequence()
            .AppendInterval(POP_SECONDS)
            .Append(t.TweenPosition(new Vector3(end.X, end.Y, 0f), FLY_SECONDS))
            .AppendCallback(land)
            .SetTarget(t);
    }

    /// <summary>A coin that has landed (hidden), or a new one.</summary>
    private (GameObject Coin, Action Land) FreeCoin()
    {
        foreach (var entry in _coins)
        {
            if (entry.Coin && !entry.Coin.ActiveSelf)
            {
                return entry;
            }
        }

        return NewCoin();
    }

    private (GameObject Coin, Action Land) NewCoin()
    {
        var coin = Resources.Instantiate(_template, _parent);
        var made = (coin, (Action)(() => coin.SetActive(false)));
        _coins.Add(made);
        return made;
    }
}
