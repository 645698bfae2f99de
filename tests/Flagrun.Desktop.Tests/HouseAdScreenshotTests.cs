/*
 * Draws the advert screens and the launch title in the real window and checks them by the mean
 * colour or brightness of regions. The advert tests go through Shown, which loads an empty black
 * scene and brings the local ads to the point where they can be shown; the launch tests load the
 * registered launch scene instead. All of them then use Capture, which draws scene and UI, saves
 * the picture for viewing and returns it for measuring.
 */
using Flagrun.Desktop.Rendering;
using Flagrun.Desktop.Ui;
using Flagrun.Engine;
using Flagrun.Engine.Services;
using Flagrun.Engine.UI;
using Flagrun.Game.Flow;
using Flagrun.Game.Scenes;
using Flagrun.Game.Screens.HouseAds;

namespace Flagrun.Desktop.Tests;

/// <summary>The house adverts and the launch title as the desktop draws them.</summary>
[Collection(DisplayCollection.Name)]
public sealed class HouseAdScreenshotTests(WindowFixture window)
{
    private const string SCENE = "HouseAdShotScene";
    private static readonly string ShotFolder = ShotFolders.For("desktop-tests");

    [DisplayFact]
    public void TheInterstitialCoversTheScreenWithItsCloseButtonTopRight()
    {
        using var host = new HeadlessHost();
        using var presenter = Shown(host, ads => ads.ShowInterstitial("inter"));
        var frame = Capture(host, "house-interstitial.png");

        var blue = HouseAdInterstitial.BackgroundColor.ToBytes();
        // The bare cover between the card and the countdown line.
        var middle = frame.Mean(0.05f, 0.81f, 0.95f, 0.88f);
        // Z is the blue channel and X the red one; 12 steps either way allow for blending and
        // rounding.
        Assert.InRange(middle.Z, blue.B - 12, blue.B + 12);
        Assert.InRange(middle.X, blue.R - 12, blue.R + 12);

        // The close button: darker than the cover, in the top-right corner.
        var corner = frame.Brightness(0.82f, 0.04f, 0.92f, 0.09f);
        Assert.True(corner < frame.Brightness(0.05f, 0.81f, 0.95f, 0.88f), "the close button shows");

        // Between two runs of a level the break shows that level's records and a tip.
        var view = presenter.Canvas!.Interstitial;
        // The advert opened by Shown is closed first, so that the same view can be shown again
        // with the level card. The records are stored before that card is made, because it
        // presents them.
        view.Close();
        Flagrun.Game.Progress.UserData.SetBestCoins(3, 27);
        Flagrun.Game.Progress.UserData.SetLevelTrials(3, 4);
        view.Show(InterstitialCard.ForLevel(3, isTutorial: false), static () => { });
        host.Step();
        Capture(host, "house-break-level.png");
        var card = Capture(host, "house-break-level.png");
        Assert.True(card.Brightness(0.2f, 0.5f, 0.8f, 0.6f) > 200f, "the light records card under the headline");
    }

    [DisplayFact]
    public void TheRewardedAdvertShowsItsCountdownAndTheBannerSitsAtTheBottom()
    {
        using var host = new HeadlessHost();
        using var presenter = Shown(host, ads =>
        {
            // The banner is shown before the rewarded advert, so it is already in place when the
            // advert closes.
            ads.CreateBanner("banner", BannerPosition.BottomCenter);
            ads.SetBannerBackgroundColor("banner", Color.White);
            ads.ShowBanner("banner");
            ads.ShowRewardedAd("reward");
        });
        host.StepSeconds(1.5f);
        var frame = Capture(host, "house-rewarded.png");

        var green = HouseAdRewarded.BackgroundColor.ToBytes();
        Assert.InRange(frame.Mean(0.05f, 0.05f, 0.95f, 0.3f).Y, green.G - 12, green.G + 12);

        presenter.Canvas!.Rewarded.CloseButton.Click();
        var banner = Capture(host, "house-banner.png");
        // The scene behind is black, so a bright strip at the bottom can only come from the
        // banner, whose background was set to white.
        var strip = banner.Brightness(0.2f, 0.96f, 0.8f, 0.995f);
        Assert.True(strip > 200f, $"the white banner at the bottom: {strip}");
    }

    [DisplayFact]
    public void TheLaunchTitleStandsInTheMiddleOfItsPanel()
    {
        using var host = new HeadlessHost();
        GameAudio.UseSilentClips = true;
        LaunchScene.Register();
        host.LoadScene(LaunchScene.NAME);
        host.StepSeconds(1f);
        var frame = Capture(host, "launch-title.png");

        var panel = frame.Brightness(0.02f, 0.02f, 0.2f, 0.2f);
        var cloth = frame.Mean(0.48f, 0.3f, 0.58f, 0.33f);
        // Red has to exceed blue by more than 60, which a white or grey area could not do.
        Assert.True(cloth.X > cloth.Z + 60f, $"the red flag cloth above the name: {cloth}");
        Assert.InRange(panel, 150f, 240f);
    }

    /// <summary>
    /// Down a column near the left edge, from the middle of the screen to the top of the hills, no row of sky is
    /// darker than the rows on either side of it (a stretched sprite's edge can draw such a line there).
    /// </summary>
    [DisplayTheory]
    [InlineData(540, 960)]
    [InlineData(1024, 768)]
    [InlineData(720, 540)]
    public void TheLaunchSkyMeetsTheHillsWithoutALine(int width, int height)
    {
        window.Resize(width, height);
        try
        {
            using var host = new HeadlessHost();
            GameAudio.UseSilentClips = true;
            LaunchScene.Register();
            host.LoadScene(LaunchScene.NAME);
            host.StepSeconds(1f);
            var frame = Capture(host, $"launch-title-{width}x{height}.png");

            // One thirtieth of the width keeps the column near the left edge at every size: x is
            // 18, 34 and 24 for the three windows.
            var x = frame.Width / 30;
            var y = frame.Height / 2;
            // Walks down while the next row is bluer than it is green, which marks it as sky, and
            // stops at the first hill row. The height limit keeps y + 2 inside the picture.
            for (; y < frame.Height - 2 && frame[x, y + 1].B > frame[x, y + 1].G; y++)
            {
                var (above, row, below) = (frame[x, y], frame[x, y + 1], frame[x, y + 2]);
                // Positive only when the row is darker than both neighbours. Greens of 180, 160
                // and 175 give 15 and fail, while an even gradient of 180, 178 and 176 gives -2
                // and passes.
                var dip = Math.Min(above.G, below.G) - row.G;
                Assert.True(dip < 12, $"row {y + 1} of {frame.Height} is a dark line: {row} between {above} and {below}");
            }

            // Without this check a column that never met the hills would pass, as the loop would
            // simply run to the bottom.
            Assert.True(y < frame.Height * 0.95f, $"the hills were not reached down column {x}");
        }
        finally
        {
            window.Resize(WindowFixture.Width, WindowFixture.Height);
        }
    }

    /// <summary>
    /// Follows the order the ads need: initialise, wait, load, wait, show. Each wait runs 0.05
    /// seconds past the service's own delay so that rounding in the steps cannot leave it
    /// unfinished. The last step lets the shown advert update before it is drawn. The caller
    /// disposes the presenter.
    /// </summary>
    private static HouseAdPresenter Shown(HeadlessHost host, Action<LocalAds> show)
    {
        SceneManager.Register(SCENE, static _ =>
        {
            var camera = SceneFixture.AddCamera(new System.Numerics.Vector3(0f, 0f, -10f), System.Numerics.Vector3.Zero);
            camera.ClearFlags = Engine.Rendering.CameraClearFlags.SolidColor;
            camera.BackgroundColor = Color.Black;
        });
        host.LoadScene(SCENE);
        var presenter = new HouseAdPresenter();
        var ads = new LocalAds(presenter);
        ads.InitializeSdk();
        host.StepSeconds(LocalAds.INITIALIZE_SECONDS + 0.05f);
        ads.LoadInterstitial("inter");
        ads.LoadRewardedAd("reward");
        host.StepSeconds(LocalAds.LOAD_SECONDS + 0.05f);
        show(ads);
        host.Step();
        return presenter;
    }

    private Frame Capture(HeadlessHost host, string name)
    {
        // Text is laid out with the window font's metrics while drawing, so that it matches the
        // glyphs on screen. The setting is static, so the monospace metrics are put back
        // afterwards for other tests.
        UiFonts.Metrics = new Fonts.FontAtlasMetrics(window.Font);
        // Disposal runs in reverse order of declaration, so both renderers go before the textures
        // they were given.
        using var textures = new SpriteTextures();
        using var scenes = new SceneRenderer(window.World, window.Font, textures);
        using var ui = new UiRenderer(window.Font, textures);
        var frame = window.Capture(() =>
        {
            scenes.Draw();
            ui.Draw(SceneManager.ActiveScene);
        });
        UiFonts.Metrics = MonospaceFontMetrics.Instance;
        frame.Save(Path.Combine(ShotFolder, name));
        return frame;
    }
}
