/*
 * Builds the police layer of the driving HUD as a tree of hidden objects and returns handles to
 * them. Build makes one full-size root, fills it piece by piece with the help of the private
 * methods, and packs the results into a Panels record. Showing a piece is left to the holder of
 * that record; the components added here are only given the rects, images and labels they work
 * with. Each plate has BlocksPointer turned off, so that it does not take touches meant for the
 * controls beneath. LaneStrip has behaviour of its own: it repaints its plates when the open lane
 * is chosen.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>The police panels of the driving HUD on the 1280x720 canvas, drawn over the dashboard.</summary>
public static class PoliceLayout
{
    /// <summary>
    /// The lamps, edge lights, lane plates and banner share these two colours, so a change here
    /// reaches them all.
    /// </summary>
    public static readonly Color PoliceBlue = Color.FromBytes(40, 110, 255);
    public static readonly Color PoliceRed = Color.FromBytes(240, 40, 35);

    /// <summary>Everything the chase shows, built under <paramref name="ui"/>, each piece hidden until it is needed.</summary>
    public sealed record Panels(
        UiImage CameraFlash, ApproachIndicator Indicator, SceneObject StartedNotice, SceneObject EscapedNotice,
        SceneObject UnderSpeedNotice, BustPanel Bust, SceneObject BustedBanner, PoliceLightsOverlay Lights,
        SceneObject Letterbox, Label FreeRunTimer, ApproachIndicator RoadBlockWarning, LaneStrip RoadBlockLanes);

    /// <summary>
    /// The road block warning's lanes, left to right as the player sees them: the open lane a green plate with an arrow,
    /// the blocked ones red plates crossed by a white bar (they read apart by shape as well as colour).
    /// </summary>
    public sealed class LaneStrip(UiImage[] plates, SceneObject[] bars)
    {
        /// <summary>
        /// One plate per lane. The bars array must have the same order and at least the same
        /// length, because Show uses one index for both.
        /// </summary>
        public UiImage[] Plates { get; } = plates;

        /// <summary>
        /// Stays -1 until the first Show, when no lane has been chosen yet; the plates are built
        /// red to match.
        /// </summary>
        public int Open { get; private set; } = -1;

        /// <summary>
        /// Repaints the whole strip on each call, so nothing of the previous choice remains. With
        /// three plates, Show(1) turns plate 1 green with an arrow and no bar, and plates 0 and 2
        /// red with bars. An index outside the strip does not throw: it paints each lane as blocked
        /// and is kept in Open as given. The warning around the strip has to be activated
        /// separately.
        /// </summary>
        public void Show(int open)
        {
            Open = open;
            for (int i = 0; i < Plates.Length; i++)
            {
                bool isOpen = i == open;
                Plates[i].Color = isOpen ? UiTheme.Success : PoliceRed;
                Plates[i].Icon = isOpen ? UiIcon.ArrowUp : UiIcon.None;
                bars[i].SetActive(!isOpen);
            }
        }
    }

    /// <summary>
    /// The root made here stays active and the pieces are hidden one by one, so each can be shown
    /// without the others. A second call would add a second full set of objects.
    /// </summary>
    public static Panels Build(SceneObject ui)
    {
        SceneObject root = Filling(ui, "PolicePanels");

        PoliceLightsOverlay lights = BuildLights(root);

        SceneObject letterbox = Filling(root, "Letterbox");
        // The two bars span the 1280 canvas and are 84 high each, which leaves 552 of the 720
        // height clear between them.
        Panel(letterbox, "Top", UiAnchor.Top, Vector2.Zero, new Vector2(1280, 84), Color.FromBytes(0, 0, 0, 235), 0f).BlocksPointer = false;
        Panel(letterbox, "Bottom", UiAnchor.Bottom, Vector2.Zero, new Vector2(1280, 84), Color.FromBytes(0, 0, 0, 235), 0f).BlocksPointer = false;
        // A child of the letterbox, so it comes and goes with the bars and needs no handle in
        // Panels.
        Label skip = Label(letterbox, "Skip", GameText.Get("police.skip_cutscene"), UiAnchor.BottomRight, new Vector2(-24, -28), new Vector2(240, 30), UiTheme.SmallSize, TextAlign.Right, UiTheme.TextDim);
        skip.Outline = 1f;
        letterbox.SetActive(false);

        // The approach indicator, right of the score: a small light bar over the distance to the gate.
        SceneObject indicatorRoot = Node(root, "PoliceCameraIndicator", UiAnchor.TopRight, new Vector2(-40, 150), new Vector2(210, 96));
        // The component sits on the object that is switched on and off, while the plate and label
        // it works with are children, handed over below.
        ApproachIndicator indicator = indicatorRoot.AddComponent<ApproachIndicator>();
        UiImage badge = Panel(indicatorRoot, "Badge", UiAnchor.Top, Vector2.Zero, new Vector2(210, 96), UiTheme.Panel);
        badge.BlocksPointer = false;
        Panel(badge.Object, "RedLamp", UiAnchor.Top, new Vector2(-28, 10), new Vector2(40, 16), PoliceRed, 2f).BlocksPointer = false;
        // A corner radius of 10 on a 20 by 20 plate makes this lamp round beside the flat red one,
        // so they differ in shape as well as colour.
        Panel(badge.Object, "BlueLamp", UiAnchor.Top, new Vector2(28, 8), new Vector2(20, 20), PoliceBlue, 10f).BlocksPointer = false;
        Label(badge.Object, "Caption", GameText.Get("police.ahead"), UiAnchor.Top, new Vector2(0, 32), new Vector2(200, 24), UiTheme.SmallSize, TextAlign.Center, UiTheme.Text).Outline = 1f;
        Label distance = Label(badge.Object, "Distance", GameText.Format("hud.metres", 300), UiAnchor.Top, new Vector2(0, 56), new Vector2(200, 32), UiTheme.BodySize, TextAlign.Center, UiTheme.Gold);
        distance.Outline = 1f;
        indicator.Badge = badge.GetComponent<UiRect>();
        indicator.DistanceText = distance;
        indicator.Metres = GameText.Around("hud.metres");
        indicatorRoot.SetActive(false);

        // The three notices share one position and size, so two shown together would cover each
        // other.
        SceneObject started = Notice(root, "PoliceStartedPanel", GameText.Get("police.pursuit.title"), GameText.Get("police.pursuit.note"), PoliceRed);
        SceneObject escaped = Notice(root, "WinningEscaped", GameText.Get("police.escaped.title"), GameText.Get("police.escaped.note"), UiTheme.Success);
        SceneObject underSpeed = Notice(root, "UnderSpeedLimit", GameText.Get("police.under_speed.title"), GameText.Get("police.under_speed.note"), UiTheme.Accent);

        // Separate from the card made by BuildBust: this banner is returned as BustedBanner and
        // the card as Bust, and activating one does not show the other.
        SceneObject bannerRoot = Node(root, "BustedAnim", UiAnchor.Center, new Vector2(0, -120), new Vector2(560, 120));
        UiImage banner = Panel(bannerRoot, "Plate", UiAnchor.Center, Vector2.Zero, new Vector2(560, 120), PoliceRed, 16f);
        banner.BlocksPointer = false;
        HudBuilder.Heading(banner.Object, "Text", GameText.Get("police.busted_banner"), UiAnchor.Center, Vector2.Zero, new Vector2(540, 110), 72f, UiTheme.Text);
        bannerRoot.SetActive(false);

        BustPanel bust = BuildBust(root);

        // Covers the whole canvas in plain white at full strength, so the view is hidden from the
        // moment it is activated until it is faded or switched off.
        UiImage flash = Panel(root, "CameraSplash", UiAnchor.Center, Vector2.Zero, new Vector2(1280, 720), Color.White, 0f);
        flash.BlocksPointer = false;
        flash.Object.SetActive(false);

        // The free run's countdown, under the score.
        SceneObject timerPlate = Node(root, "FreeModeTimer", UiAnchor.Top, new Vector2(0, 168), new Vector2(180, 52));
        Panel(timerPlate, "Plate", UiAnchor.Top, Vector2.Zero, new Vector2(180, 52), UiTheme.Panel).BlocksPointer = false;
        Label(timerPlate, "Caption", GameText.Get("hud.time_left"), UiAnchor.Top, new Vector2(0, 2), new Vector2(170, 18), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
        // Panels carries this label and not the plate around it. The plate is what gets hidden
        // below, so showing the timer means activating the label's parent; activating the label
        // alone changes nothing on screen.
        Label freeRun = Label(timerPlate, "Seconds", "0", UiAnchor.Top, new Vector2(0, 18), new Vector2(170, 32), 28f, TextAlign.Center, UiTheme.Text);
        freeRun.Outline = 1f;
        timerPlate.SetActive(false);

        (ApproachIndicator roadBlock, LaneStrip lanes) = BuildRoadBlockWarning(root);

        // The arguments go by position and several share a type (five SceneObjects, two
        // ApproachIndicators), so swapping two of them would compile and show the wrong panel.
        return new Panels(flash, indicator, started, escaped, underSpeed, bust, bannerRoot, lights, letterbox, freeRun, roadBlock, lanes);
    }

    /// <summary>
    /// The road block warning in the approach indicator's look, on the right under the buttons (the busted bar has the
    /// middle, the blue edge lights the right edge): lamps, caption, distance and the lanes.
    /// </summary>
    private static (ApproachIndicator, LaneStrip) BuildRoadBlockWarning(SceneObject root)
    {
        SceneObject o = Node(root, "RoadBlockWarning", UiAnchor.TopRight, new Vector2(-84, 110), new Vector2(300, 132));
        ApproachIndicator warning = o.AddComponent<ApproachIndicator>();
        UiImage badge = Panel(o, "Badge", UiAnchor.Top, Vector2.Zero, new Vector2(300, 132), UiTheme.Panel);
        badge.BlocksPointer = false;
        Panel(badge.Object, "RedLamp", UiAnchor.Top, new Vector2(-34, 10), new Vector2(48, 16), PoliceRed, 2f).BlocksPointer = false;
        Panel(badge.Object, "BlueLamp", UiAnchor.Top, new Vector2(34, 8), new Vector2(20, 20), PoliceBlue, 10f).BlocksPointer = false;
        Label(badge.Object, "Caption", "ROAD BLOCK AHEAD", UiAnchor.Top, new Vector2(0, 32), new Vector2(290, 24), UiTheme.SmallSize, TextAlign.Center, UiTheme.Text).Outline = 1f;
        Label distance = Label(badge.Object, "Distance", "400 m", UiAnchor.Top, new Vector2(0, 54), new Vector2(290, 32), UiTheme.BodySize, TextAlign.Center, UiTheme.Gold);
        distance.Outline = 1f;
        // The strip takes its lane count from the highway layout, so a change to LaneX changes the
        // number of plates too.
        var plates = new UiImage[Slipstream.Game.World.HighwayLayout.LaneX.Length];
        var bars = new SceneObject[plates.Length];
        for (int i = 0; i < plates.Length; i++)
        {
            // Centres the row for any lane count: three lanes sit at -62, 0 and 62, four at -93,
            // -31, 31 and 93. Dividing by 2f keeps the half step that an even count needs. Four
            // plates take 242 of the badge's 300 width; five would take 304 and stick out.
            UiImage plate = Panel(badge.Object, "Lane" + i, UiAnchor.Top, new Vector2((i - (plates.Length - 1) / 2f) * 62f, 92), new Vector2(56, 30), PoliceRed, 4f);
            plate.BlocksPointer = false;
            plate.IconScale = 0.8f;
            // Keeps the bar's object and not its image, because Show switches the bar on and off
            // as a whole.
            bars[i] = Panel(plate.Object, "Bar", UiAnchor.Center, Vector2.Zero, new Vector2(40, 8), UiTheme.Text, 2f).Object;
            bars[i].GetComponent<UiImage>()!.BlocksPointer = false;
            plates[i] = plate;
        }
        warning.Badge = badge.GetComponent<UiRect>();
        warning.DistanceText = distance;
        warning.Metres = GameText.Around("hud.metres");
        o.SetActive(false);
        return (warning, new LaneStrip(plates, bars));
    }

    /// <summary>Red band down the left edge, blue chevrons down the right: the two sides differ in shape, not just colour.</summary>
    private static PoliceLightsOverlay BuildLights(SceneObject root)
    {
        SceneObject o = Filling(root, "PoliceLights");
        PoliceLightsOverlay overlay = o.AddComponent<PoliceLightsOverlay>();
        // Both sides start at alpha 0, so activating the overlay's object shows nothing until the
        // alpha is raised.
        UiImage red = Panel(o, "Red", UiAnchor.Left, Vector2.Zero, new Vector2(70, 720), PoliceRed.WithAlpha(0f), 0f);
        red.BlocksPointer = false;
        var blue = new UiImage?[6];
        for (int i = 0; i < blue.Length; i++)
        {
            // Six marks, 112 apart, start at 40 and the last at 600, which spreads them over the
            // 720 height.
            UiImage chevron = Panel(o, "Blue" + i, UiAnchor.TopRight, new Vector2(-14, 40 + i * 112), new Vector2(56, 56), PoliceBlue.WithAlpha(0f), 4f);
            chevron.BlocksPointer = false;
            // Turns the square onto its corner. Its diagonal is about 79, so the 112 step still
            // leaves a gap of about 33 between neighbours.
            if (chevron.GetComponent<UiRect>() is { } r) r.Rotation = 45f;
            blue[i] = chevron;
        }
        overlay.Red = red;
        overlay.Blue = blue;
        o.SetActive(false);
        return overlay;
    }

    /// <summary>
    /// Makes one hidden notice; accent colours both the stripe and the heading, while the line
    /// below keeps the normal text colour.
    /// </summary>
    private static SceneObject Notice(SceneObject root, string name, string heading, string line, Color accent)
    {
        SceneObject o = Node(root, name, UiAnchor.Top, new Vector2(0, 240), new Vector2(620, 110));
        UiImage plate = Panel(o, "Plate", UiAnchor.Top, Vector2.Zero, new Vector2(620, 110), UiTheme.Panel);
        plate.BlocksPointer = false;
        Panel(plate.Object, "Stripe", UiAnchor.Top, Vector2.Zero, new Vector2(620, 8), accent, 4f).BlocksPointer = false;
        HudBuilder.Heading(plate.Object, "Heading", heading, UiAnchor.Top, new Vector2(0, 14), new Vector2(600, 50), 38f, accent);
        Label(plate.Object, "Line", line, UiAnchor.Top, new Vector2(0, 66), new Vector2(600, 30), UiTheme.SmallSize + 2f, TextAlign.Center, UiTheme.Text);
        o.SetActive(false);
        return o;
    }

    private static BustPanel BuildBust(SceneObject root)
    {
        SceneObject o = Filling(root, "PoliceBust");
        BustPanel bust = o.AddComponent<BustPanel>();
        UiImage card = Panel(o, "Card", UiAnchor.Center, new Vector2(0, 40), new Vector2(460, 230), UiTheme.PanelLight);
        card.BlocksPointer = false;
        Panel(card.Object, "Stripe", UiAnchor.Top, Vector2.Zero, new Vector2(460, 10), PoliceRed, 5f).BlocksPointer = false;
        HudBuilder.Heading(card.Object, "Heading", GameText.Get("police.busted"), UiAnchor.Top, new Vector2(0, 18), new Vector2(440, 50), 40f, PoliceRed);
        // The 200 here and the 0 in the counter are starting texts; both labels are handed to the
        // BustPanel below, while the caption between them stays fixed.
        Label fine = Label(card.Object, "Fine", GameText.Format("police.fine", 200), UiAnchor.Top, new Vector2(0, 72), new Vector2(440, 34), UiTheme.BodySize, TextAlign.Center, UiTheme.Danger);
        Label(card.Object, "Caption", GameText.Get("police.gold_left"), UiAnchor.Top, new Vector2(0, 118), new Vector2(440, 22), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
        Label counter = Label(card.Object, "Counter", "0", UiAnchor.Top, new Vector2(0, 142), new Vector2(440, 60), 48f, TextAlign.Center, UiTheme.Gold);
        counter.Outline = 1f;
        bust.Card = card.GetComponent<UiRect>();
        bust.Counter = counter;
        bust.FineText = fine;
        // Hidden only after the component has its card and labels, so they are in place before the
        // panel is first shown.
        o.SetActive(false);
        return bust;
    }
}
