using Flagrun.Engine;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Stages;

/// <summary>Finds and numbers the coins below it, at any depth, and reports the stage's coin total.</summary>
public class CoinsList : Behaviour
{
    public readonly List<Coin> coins = [];

    /// <summary>The sparkles the coins share (set by the stage builder); coins without a sparkle of their own take one.</summary>
    public SparklePool? sparkles;

    private readonly SpinWindow<Coin> _spins = new(static item => item.Spin);

    protected override void Awake() => InitCoinsList();

    protected override void Start() => _spins.AddAll(coins);

    protected override void LateUpdate() => _spins.FollowRunner();

    public void InitCoinsList()
    {
        CollectibleSearch.Collect(Transform, coins, static (coin, id) => coin.coinID = id);
        foreach (var coin in coins)
        {
            coin.Sparkles = sparkles;
        }

        var manager = CoinsManager.Instance!;
        if (manager)
        {
            manager.SetTotalCoins(coins.Count);
        }
    }
}

/// <summary>The depth-first, sibling-ordered walk that finds coins and trophies; an item is never searched inside.</summary>
internal static class CollectibleSearch
{
    public static void Collect<T>(Transform list, List<T> found, Action<T, int> number) where T : Behaviour
    {
        foreach (var child in list.Children)
        {
            Search(child, found, number);
        }
    }

    private static void Search<T>(Transform node, List<T> found, Action<T, int> number) where T : Behaviour
    {
        var item = node.GameObject.GetComponent<T>();
        if (item is not null)
        {
            number(item, found.Count);
            found.Add(item);
            return;
        }

        foreach (var child in node.Children)
        {
            Search(child, found, number);
        }
    }
}
