using Flagrun.Engine;
using Flagrun.Game.Progress;
using Flagrun.Game.Services;

namespace Flagrun.Game.Screens;

/// <summary>The shared owned-coins display: shows the stored total when the scene starts.</summary>
public class CommonUi : Behaviour
{
    public FormattedTextCounter? counter;

    protected override void Start() => SetCoins();

    public void SetCoins()
    {
        if (counter is null)
        {
            return;
        }

        counter.SetValueWithoutAnimation(UserData.Coin);
        MissionUtil.CheckCoins(UserData.Coin);
    }
}
