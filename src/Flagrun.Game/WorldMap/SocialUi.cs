using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Tweening;
using Flagrun.Engine.UI;
using Flagrun.Game.Core;
using Flagrun.Game.Services;

namespace Flagrun.Game.WorldMap;

/// <summary>
/// The map's leaderboard bar: its button waits half a screen to the left and slides in while the level board is
/// open, when the player is signed in to game services. The button opens the leaderboards.
/// </summary>
public class SocialUi : Behaviour
{
    public const float SLIDE_SECONDS = 0.5f;

    public Button? leaderboardButton;

    private Vector3 _defaultPosition;

    protected override void Awake()
    {
        if (leaderboardButton is null)
        {
            return;
        }

        leaderboardButton.OnClick.AddListener(SocialUtil.ShowLeaderboard);
        _defaultPosition = leaderboardButton.Transform.Position;
    }

    protected override void Start()
    {
        if (leaderboardButton is null)
        {
            return;
        }

        leaderboardButton.Interactable = false;
        leaderboardButton.Transform.SetPositionX(HiddenX);
    }

    public void Show()
    {
        if (!SocialUtil.GetIsAuthenticated() || leaderboardButton is null)
        {
            return;
        }

        leaderboardButton.Interactable = true;
        Slide(_defaultPosition.X);
    }

    public void Hide()
    {
        if (leaderboardButton is null)
        {
            return;
        }

        leaderboardButton.Interactable = false;
        Slide(HiddenX);
    }

    private float HiddenX => _defaultPosition.X - (Screen.Width / 2f);

    // The slide belongs to the bar, so the next Show or Hide stops it wherever it has got to.
    private void Slide(float x)
    {
        Tweens.Kill(GameObject);
        leaderboardButton!.Transform.TweenPositionX(x, SLIDE_SECONDS).SetTarget(GameObject);
    }
}
