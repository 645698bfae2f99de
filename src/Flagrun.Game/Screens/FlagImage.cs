using Flagrun.Engine;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Stages;

namespace Flagrun.Game.Screens;

/// <summary>One flag of a flags row: a stick and a cloth whose sprite shows the flag's rank.</summary>
public class FlagImage : Behaviour
{
    public Image? stick;
    public Image? fabric;

    /// <summary>Entry i is the cloth of rank i + 1.</summary>
    public Sprite?[] fabricSprites = new Sprite?[Consts.GOAL_BONUS_RANKS];

    public void SetFabric(int flagId)
    {
        if (flagId < 0 || flagId >= fabricSprites.Length || fabricSprites[flagId] is not { } sprite || fabric is null)
        {
            return;
        }

        fabric.Sprite = sprite;
        if (flagId + 1 == Consts.GOAL_BONUS_RANKS)
        {
            SetRainbowColor();
        }
    }

    /// <summary>The top rank's cloth cycles through the rainbow.</summary>
    public void SetRainbowColor()
    {
        if (fabric is null || fabric.GameObject.GetComponent<RainbowColorChanger>() is not null)
        {
            return;
        }

        var changer = fabric.GameObject.AddComponent<RainbowColorChanger>();
        changer.rainbowImage = fabric;
    }
}
