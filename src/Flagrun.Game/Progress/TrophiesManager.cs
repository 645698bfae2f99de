using Flagrun.Game.Core;
using Flagrun.Game.Flow;
using Flagrun.Game.Services;

namespace Flagrun.Game.Progress;

/// <summary>
/// The run's trophies: which ones were taken, the HUD row, the per-level aim and best records, and the trophy
/// achievement with its global count.
/// </summary>
public class TrophiesManager : SingletonBehavior<TrophiesManager>
{
    public const int DEFAULT_TOTAL_TROPHIES = 3;

    /// <summary>The HUD's trophy row, whatever draws it.</summary>
    public interface ITrophyRow
    {
        void ConstructTrophiesDisplay(int total);

        void DisplayAcquire(int trophyId);
    }

    public ITrophyRow? displayUi;

    public int level;

    /// <summary>This run's save gained the trophy achievement (the success screen shows the popup).</summary>
    public bool achievedNow;

    private int _totalTrophies = DEFAULT_TOTAL_TROPHIES;
    private bool[]? _isTrophiesAcquired;

    public void SetTotalTrophies(int value)
    {
        _totalTrophies = value;
        InitTrophiesFlagArr();
        ConstructUi();
        SaveTotalTrophiesCount();
    }

    public void InitTrophiesFlagArr()
    {
        if (_totalTrophies < 0)
        {
            _totalTrophies = 0;
        }

        _isTrophiesAcquired = new bool[_totalTrophies];
    }

    public void ConstructUi() => displayUi?.ConstructTrophiesDisplay(_totalTrophies);

    public void AcquireTrophy(int trophyId)
    {
        // A negative id would index outside the array as surely as one past the total.
        if (trophyId < 0 || trophyId >= _totalTrophies)
        {
            return;
        }

        if (_isTrophiesAcquired is null)
        {
            InitTrophiesFlagArr();
        }

        if (_isTrophiesAcquired![trophyId])
        {
            return;
        }

        _isTrophiesAcquired[trophyId] = true;
        ReportAcquireToUi(trophyId);
    }

    public void ReportAcquireToUi(int trophyId) => displayUi?.DisplayAcquire(trophyId);

    public int GetTotalTrophies() => _totalTrophies;

    public bool GetIsTrophyAcquired(int trophyId)
    {
        if (_isTrophiesAcquired is null || trophyId < 0 || trophyId >= _totalTrophies || trophyId >= _isTrophiesAcquired.Length)
        {
            return false;
        }

        return _isTrophiesAcquired[trophyId];
    }

    public bool GetAllTrophiesAcquired()
    {
        if (_isTrophiesAcquired is null)
        {
            return false;
        }

        foreach (var acquired in _isTrophiesAcquired)
        {
            if (!acquired)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The aim only ever grows.</summary>
    public void SaveTotalTrophiesCount()
    {
        if (UserData.GetAimTrophies(level) < _totalTrophies)
        {
            UserData.SetAimTrophies(level, _totalTrophies);
        }
    }

    /// <summary>Stores a new best and runs the achievement check; true when the achievement was gained now.</summary>
    public bool SaveTrophiesData()
    {
        var acquired = CalculateAcquiredTrophiesCount();
        if (UserData.GetBestTrophies(level) >= acquired)
        {
            return false;
        }

        UserData.SetBestTrophies(level, acquired);
        return CheckAchievement(acquired);
    }

    public int CalculateAcquiredTrophiesCount()
    {
        if (_isTrophiesAcquired is null)
        {
            return 0;
        }

        var count = 0;
        foreach (var acquired in _isTrophiesAcquired)
        {
            if (acquired)
            {
                count++;
            }
        }

        return count;
    }

    public bool CheckAchievement(int acquired)
    {
        if (GameManager.Instance!.isTutorial || AchievementManager.Instance!.trophy)
        {
            return false;
        }

        achievedNow = acquired == _totalTrophies;
        if (!achievedNow)
        {
            return false;
        }

        AchievementManager.Instance.AchieveTrophy();
        IncrementTotalTrophies();
        return true;
    }

    /// <summary>"TROPHY" counts the levels whose trophies were all collected.</summary>
    public void IncrementTotalTrophies()
    {
        var total = UserData.Trophy + 1;
        UserData.Trophy = total;
        SocialUtil.ReportScore(SocialIDs.LEADERBOARD_TROPHY, total);
    }
}
