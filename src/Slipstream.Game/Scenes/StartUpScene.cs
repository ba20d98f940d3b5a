/*
 * Builds the splash screen and hands its moving parts to two components that run it. Build lays
 * out the title, two alternative cards, the progress bar and the hint, then gives the cards, the
 * figure labels and the bar to StartUpSequence and the hint to SplashMotion. StatisticsCard and
 * WelcomeCard both return hidden objects, so neither shows until something activates it. Figure
 * builds one tile of the statistics card.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Menus;
using Slipstream.Game.Services;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Scenes;

/// <summary>
/// Scene 0, where every launch begins: the splash with the game's name and either the player's lifetime figures or,
/// on the very first launch, a welcome; the loading screen and the menu music, which live on from here.
/// </summary>
public sealed class StartUpScene : ISceneBuilder
{
    public string Name => "start-up";

    public void Build()
    {
        GameServices.Place();
        MenuMusic.Place();

        Canvas canvas = Canvas("Splash");
        SceneObject root = canvas.Object;
        StartUpLook.Backdrop(root);
        StartUpLook.Title(root, 150f, 104f);
        Label tagline = Label(root, "Tagline", GameText.Get("startup.tagline"), UiAnchor.Top, new Vector2(0, 242), new Vector2(800, 32), UiTheme.BodySize, TextAlign.Center, UiTheme.Silver);
        // The pivot is moved to the centre, so the offset of 242 marks the middle of the line
        // rather than its top.
        tagline.Rect.Pivot = new Vector2(0.5f);
        tagline.Shadow = true;

        // Both cards are built on each launch with the same position and size, so only one should
        // be visible at a time.
        SceneObject statistics = StatisticsCard(root, out Label distance, out Label overtakes, out Label score);
        SceneObject welcome = WelcomeCard(root);

        // Hangs by its lower edge and covers 20 to 90 units above the bottom of the screen. That
        // encloses the bar centred at 34 and the hint centred at 62, which is 26 high and so spans
        // 49 to 75.
        Panel(root, "HintBack", UiAnchor.Bottom, new Vector2(0, -20), new Vector2(480, 70), UiTheme.Panel, 14f).Rect.Pivot = new Vector2(0.5f, 1f);
        Panel(root, "BarTrack", UiAnchor.Bottom, new Vector2(0, -34), new Vector2(420, 6), UiTheme.Track, 3f).Rect.Pivot = new Vector2(0.5f);
        // Has exactly the track's position and size, so the two must be moved together. With the
        // fill at 0 only the track shows.
        UiImage bar = Panel(root, "Bar", UiAnchor.Bottom, new Vector2(0, -34), new Vector2(420, 6), UiTheme.Accent, 3f);
        bar.Rect.Pivot = new Vector2(0.5f);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.BlocksPointer = false;
        Label hint = Label(root, "SkipHint", GameText.Get("startup.press_any_key"), UiAnchor.Bottom, new Vector2(0, -62), new Vector2(600, 26), UiTheme.SmallSize + 2f, TextAlign.Center, UiTheme.Text);
        hint.Rect.Pivot = new Vector2(0.5f);
        hint.Shadow = true;
        Label version = Label(root, "Version", GameText.Format("startup.version", GameVersion.Number), UiAnchor.BottomRight, new Vector2(-20, -14), new Vector2(120, 22), UiTheme.SmallSize, TextAlign.Right, UiTheme.TextDim);
        version.Shadow = true;

        // The labels and the bar are passed by reference because their content is still blank: the
        // figures start as empty text and the bar at zero.
        root.AddComponent<StartUpSequence>(s =>
        {
            s.FirstTimePanel = welcome;
            s.StartPanel = statistics;
            s.DistanceLabel = distance;
            s.OvertakesLabel = overtakes;
            s.ScoreLabel = score;
            s.ProgressBar = bar;
        });
        root.AddComponent<SplashMotion>(m => m.Hint = hint);
        Notices.Place(profileOnly: true);
    }

    /// <summary>
    /// Returns the card and gives the three value labels out, so the caller can fill in the figures
    /// without searching the hierarchy.
    /// </summary>
    private static SceneObject StatisticsCard(SceneObject root, out Label distance, out Label overtakes, out Label score)
    {
        UiImage card = Panel(root, "StartPanel", UiAnchor.Top, new Vector2(0, 296), new Vector2(820, 150));
        card.Rect.Pivot = new Vector2(0.5f, 0f);
        Label heading = Label(card.Object, "Heading", GameText.Get("startup.road_so_far"), UiAnchor.Top, new Vector2(0, 16), new Vector2(600, 26), UiTheme.SmallSize + 2f, TextAlign.Center, UiTheme.TextDim);
        heading.Rect.Pivot = new Vector2(0.5f, 0f);
        // Tiles are 250 wide and 265 apart, which leaves gaps of 15. The row spans 780 of the
        // card's 820, with a margin of 20 at each side.
        distance = Figure(card.Object, "Distance", UiIcon.Car, UiTheme.Accent, -265f);
        overtakes = Figure(card.Object, "Overtakes", UiIcon.Star, UiTheme.Silver, 0f);
        score = Figure(card.Object, "Score", UiIcon.Trophy, UiTheme.Gold, 265f);
        card.Object.SetActive(false);
        return card.Object;
    }

    /// <summary>
    /// Makes one tile, centred x units from the middle of the card, and returns its empty value
    /// label. The icon takes 14 to 48 across and the label 58 to 242, inside the tile's width of
    /// 250; a larger icon would need the label moved.
    /// </summary>
    private static Label Figure(SceneObject card, string name, UiIcon icon, Color tint, float x)
    {
        UiImage tile = Panel(card, name, UiAnchor.Top, new Vector2(x, 56), new Vector2(250, 70), UiTheme.PanelLight, 10f);
        tile.Rect.Pivot = new Vector2(0.5f, 0f);
        tile.BlocksPointer = false;
        Icon(tile.Object, "Icon", icon, UiAnchor.Left, new Vector2(14, 0), 34, tint);
        return Label(tile.Object, "Value", "", UiAnchor.Left, new Vector2(58, 0), new Vector2(184, 40), 24f, TextAlign.Left);
    }

    /// <summary>
    /// Builds the first-launch card. Nothing in it changes later through this class, so only the
    /// card object is returned.
    /// </summary>
    private static SceneObject WelcomeCard(SceneObject root)
    {
        UiImage card = Panel(root, "FirstTimePanel", UiAnchor.Top, new Vector2(0, 296), new Vector2(820, 150));
        card.Rect.Pivot = new Vector2(0.5f, 0f);
        card.BorderColor = UiTheme.Accent.WithAlpha(0.55f);
        card.BorderWidth = 1.5f;
        Icon(card.Object, "Icon", UiIcon.Car, UiAnchor.Left, new Vector2(34, 0), 64, UiTheme.Accent);
        Label(card.Object, "Heading", GameText.Get("startup.first_time.title"), UiAnchor.TopLeft, new Vector2(124, 24), new Vector2(660, 40), 32f);
        Label text = Label(card.Object, "Text", GameText.Get("startup.first_time.text"),
            UiAnchor.TopLeft, new Vector2(124, 70), new Vector2(660, 60), UiTheme.BodySize - 2f, TextAlign.Left, UiTheme.TextDim);
        // The body text has a box 660 wide and 60 high, so longer wording wraps within that width
        // instead of running on as one line.
        text.Wrap = true;
        card.Object.SetActive(false);
        return card.Object;
    }

    /// <summary>The skip hint breathes while the splash waits.</summary>
    private sealed class SplashMotion : Component
    {
        /// <summary>
        /// Set by the AddComponent initialiser in Build, ahead of the first frame that reads it.
        /// </summary>
        public Label? Hint;

        protected override void OnFirstFrame()
        {
            // Without a hint no animation starts. The fade swings back and forth endlessly, since
            // a repeat count of -1 sets no limit, and runs on real time so that a slowed or paused
            // game clock does not freeze it.
            if (Hint is not null) Animate.Fade(Hint, 0.35f, 0.9f).WithEase(Ease.InOutQuad).Repeat(-1, LoopMode.Yoyo).UseRealTime();
        }
    }
}
