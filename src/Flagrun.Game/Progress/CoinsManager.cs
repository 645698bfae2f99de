using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Screens;

namespace Flagrun.Game.Progress;

/// <summary>
/// The run's coins: the HUD count, the per-level aim and best records, the coin achievement check, and the
/// income added to the owned total at the run's end, at the success screen and after a rewarded advert.
/// </summary>
public class CoinsManager : SingletonBehavior<CoinsManager>
{
    public const string COINS_TEXT_FORMAT = "{0}/{1}";

    /// <summary>Counting steps of the owned-coins display at most, one a frame.</summary>
    public const int ALL_COINS_COUNT_STEPS = 60;

    public Text? coinsText;
    public FormattedTextCounter? allCoinsText;

    public int level;

    /// <summary>The goal's multiplier: 2 to the power of the goal bonus.</summary>
    public int bonus = 1;

    /// <summary>The rewarded advert's multiplier, drawn at initialisation.</summary>
    public int rewardEffect = Consts.REWARD_AD_MIN_EFFECT;

    private int _totalCoins;
    private int _coins;
    private int _bonusCoins;
    private int _rewardCoins;
    private bool _achievedNow;
    private double _allCoins;

    // Every "taken/total" text of the run, made once the total is known, so taking a coin writes no new string.
    private string[] _coinsTexts = [];

    public bool AchievedNow => _achievedNow;

    public double AllCoins => _allCoins;

    protected override void Init()
    {
        base.Init();
        _allCoins = UserData.Coin;
        rewardEffect = Random.Shared.Next(Consts.REWARD_AD_MIN_EFFECT, Consts.REWARD_AD_MAX_EFFECT + 1);
    }

    protected override void Start() => UpdateUi();

    public void SetTotalCoins(int value)
    {
        _totalCoins = value;
        BuildCoinsTexts();
        SaveTotalCoinsCount();
    }

    public void IncrementCoins(bool needUpdateUi) => AddCoins(1, needUpdateUi);

    public void AddCoins(int add, bool needUpdateUi)
    {
        _coins += add;
        if (needUpdateUi)
        {
            UpdateUi();
        }
    }

    public int GetTotalCoins() => _totalCoins;

    public int GetCollectCoins() => _coins;

    public int GetBonusCoins() => _bonusCoins;

    public int GetRewardCoins() => _rewardCoins;

    public void UpdateUi()
    {
        if (coinsText is not null)
        {
            coinsText.Value = CoinsText(_coins);
        }
    }

    /// <summary>The HUD text for a count; a count outside the made table (more than the level holds) is written afresh.</summary>
    public string CoinsText(int coins) =>
        coins >= 0 && coins < _coinsTexts.Length && _coinsTexts[coins] is { } text
            ? text
            : string.Format(COINS_TEXT_FORMAT, coins, _totalCoins);

    private void BuildCoinsTexts()
    {
        var texts = new string[Math.Max(_totalCoins, 0) + 1];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = string.Format(COINS_TEXT_FORMAT, i, _totalCoins);
        }

        _coinsTexts = texts;
    }

    /// <summary>The aim only ever grows: a stage with fewer coins than the stored aim leaves it.</summary>
    public void SaveTotalCoinsCount()
    {
        if (UserData.GetAimCoins(level) < _totalCoins)
        {
            UserData.SetAimCoins(level, _totalCoins);
        }
    }

    public void SaveCurrentCoins()
    {
        if (UserData.GetBestCoins(level) < _coins)
        {
            UserData.SetBestCoins(level, _coins);
        }

        CheckAchievement(_coins);
    }

    public void SaveCollectCoins()
    {
        if (_coins > 0)
        {
            AddToOwned(_coins);
        }
    }

    public void SaveBonusCoins()
    {
        if (_coins > 0 && bonus > 1)
        {
            _bonusCoins = ClampedProduct(_coins, bonus - 1);
            AddToOwned(_bonusCoins);
        }
    }

    /// <summary>The advert multiplies everything the run earned, goal bonus included.</summary>
    public void SaveRewardCoins()
    {
        if (_coins > 0)
        {
            _rewardCoins = ClampedProduct(_coins, (long)bonus * (rewardEffect - 1));
            AddToOwned(_rewardCoins);
        }
    }

    public int ShowAddCollectCoinsToAll() => ShowAddToAll(_coins);

    public int ShowAddBonusCoinsToAll() => ShowAddToAll(_bonusCoins);

    public int ShowAddRewardCoinsToAll() => ShowAddToAll(_rewardCoins);

    public void SetAllCoins() => _allCoins = UserData.Coin;

    public void CheckAchievement(int acquired)
    {
        if (GameManager.Instance!.isTutorial || AchievementManager.Instance!.coin)
        {
            return;
        }

        _achievedNow = acquired == _totalCoins;
        if (_achievedNow)
        {
            AchievementManager.Instance.AchieveCoin();
        }
    }

    private static void AddToOwned(int amount) => UserData.Coin += amount;

    /// <summary>A product that would not fit an int is capped rather than wrapped into a negative income.</summary>
    private static int ClampedProduct(long a, long b)
    {
        var product = (double)a * b;
        return product >= int.MaxValue ? int.MaxValue : (int)(a * b);
    }

    private int ShowAddToAll(int amount)
    {
        if (allCoinsText is null || amount == 0)
        {
            return 0;
        }

        _allCoins += amount;
        allCoinsText.SetValueWithAnimation(_allCoins, ALL_COINS_COUNT_STEPS);
        return amount;
    }
}
