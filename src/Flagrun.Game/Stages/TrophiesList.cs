using Flagrun.Engine;
using Flagrun.Game.Progress;

namespace Flagrun.Game.Stages;

/// <summary>Finds and numbers the trophies below it, at any depth, and reports how many the stage holds.</summary>
public class TrophiesList : Behaviour
{
    public readonly List<Trophy> trophies = [];

    private readonly SpinWindow<Trophy> _spins = new(static item => item.Spin);

    protected override void Awake() => InitTrophiesList();

    protected override void Start() => _spins.AddAll(trophies);

    protected override void LateUpdate() => _spins.FollowRunner();

    public void InitTrophiesList()
    {
        CollectibleSearch.Collect(Transform, trophies, static (trophy, id) => trophy.trophyID = id);
        var manager = TrophiesManager.Instance!;
        if (manager)
        {
            manager.SetTotalTrophies(trophies.Count);
        }
    }
}
