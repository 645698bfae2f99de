/*
 * Builds one scene's advert canvas and shows its banner. HouseAdPresenter calls Create when the
 * active scene has no canvas yet, then calls ShowBanner here or Show on one of the two adverts.
 * Everything starts hidden.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Services;
using Flagrun.Engine.UI;
using Flagrun.Game.Screens.Widgets;

namespace Flagrun.Game.Screens.HouseAds;

/// <summary>The house adverts' canvas in one scene: the banner, the interstitial and the rewarded advert.</summary>
public sealed class HouseAdCanvas : Behaviour
{
    /// <summary>A 320 × 50 banner at three times its size.</summary>
    public static readonly Vector2 BannerSize = new(960f, 150f);

    public static readonly Color BannerTextColor = Color.FromRgb(0x1f3b73);

    private const int BANNER_FONT_SIZE = 36;

    public const string BANNER_TEXT = "FLAGRUN  -  catch the pole high, win every flag!";

    /// <summary>
    /// This and the three properties below are null until Create fills them, so the behaviour works
    /// only when made through Create.
    /// </summary>
    public GameObject Banner { get; private set; } = null!;

    public Image BannerImage { get; private set; } = null!;

    public HouseAdInterstitial Interstitial { get; private set; } = null!;

    public HouseAdRewarded Rewarded { get; private set; } = null!;

    /// <summary>
    /// The banner does not count; the presenter refuses a new advert while this is true.
    /// </summary>
    public bool IsShowingAdvert => Interstitial.IsShowing || Rewarded.IsShowing;

    internal static HouseAdCanvas Create()
    {
        var root = new GameObject(HouseAdPresenter.CANVAS_NAME);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = HouseAdPresenter.SORT_ORDER;
        var ads = root.AddComponent<HouseAdCanvas>();

        ads.BannerImage = UiKit.Element("Banner", root.Transform, UiKit.BottomCentre, Vector2.Zero, BannerSize).GameObject.AddComponent<Image>();
        ads.BannerImage.Color = Color.White;
        ads.Banner = ads.BannerImage.GameObject;
        HouseAdViews.FillLabel("Text", ads.Banner.Transform, BANNER_TEXT, BANNER_FONT_SIZE, BannerTextColor);
        // Hidden until ShowBanner, which also replaces the white set above.
        ads.Banner.SetActive(false);

        ads.Interstitial = HouseAdInterstitial.Create(root.Transform);
        ads.Rewarded = HouseAdRewarded.Create(root.Transform);
        return ads;
    }

    public void ShowBanner(BannerPosition position, Color background)
    {
        // Anchors to the middle of the top edge for TopCenter; any other position falls to the
        // bottom edge. Calling again moves and recolours the same banner.
        var anchor = position == BannerPosition.TopCenter ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        BannerImage.RectTransform.Anchor(anchor, Vector2.Zero, BannerSize);
        BannerImage.Color = background;
        Banner.SetActive(true);
    }
}
