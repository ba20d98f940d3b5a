/*
 * Creates the HUD's widgets once and hands them to a new Dashboard component, which then drives
 * them. Build places the widgets and stores each changing one in a Dashboard property, while the
 * private helpers make the repeated shapes: figure rows, pop-ups, countdown digits and the speed
 * gauge. Dashboard checks these references for null, so a widget left unassigned raises no error
 * and just never updates. Things shown only at times start inactive, and Dashboard activates them.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// Lays out the driving HUD on the 1280x720 canvas: score with the health and busted bars top centre, the run's
/// figures top left, pop-ups centre top, the speed gauge bottom centre, the countdown in the middle and the camera
/// button beside the pause button.
/// </summary>
public static class DashboardLayout
{
    private static readonly Color Police = Color.FromBytes(40, 110, 255);

    /// <summary>
    /// Adds the Dashboard first, so that its properties can be filled as the widgets are made, and
    /// returns it fully wired.
    /// </summary>
    public static Dashboard Build(SceneObject parent)
    {
        SceneObject root = Filling(parent, "Dashboard");
        Dashboard d = root.AddComponent<Dashboard>();

        // Score, health and busted bar, top centre.
        UiImage scoreCard = Panel(root, "ScoreCard", UiAnchor.Top, new Vector2(0, 14), new Vector2(300, 92));
        scoreCard.BlocksPointer = false;
        Label(scoreCard.Object, "ScoreCaption", GameText.Get("hud.score"), UiAnchor.Top, new Vector2(0, 6), new Vector2(280, 20), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
        d.ScoreText = Shadowed(Label(scoreCard.Object, "Score", "0", UiAnchor.Top, new Vector2(0, 24), new Vector2(280, 44), 40f, TextAlign.Center, UiTheme.Text));
        // Track and bar share offset and size, so the track shows wherever the bar is not filled.
        Panel(scoreCard.Object, "HealthTrack", UiAnchor.Bottom, new Vector2(0, -10), new Vector2(260, 12), UiTheme.Track, 6).BlocksPointer = false;
        d.HealthBar = Panel(scoreCard.Object, "HealthBar", UiAnchor.Bottom, new Vector2(0, -10), new Vector2(260, 12), UiTheme.Success, 6);
        d.HealthBar.Fill = FillMethod.Horizontal;
        // Full, to agree with the health of 1 that Dashboard starts with. ShowDamage reads this
        // fill and marks the car wrecked when it is below 0.02, so an empty start would wreck the
        // car on its first hit.
        d.HealthBar.FillAmount = 1f;
        d.HealthBar.BlocksPointer = false;

        SceneObject bar = Panel(root, "PoliceBar", UiAnchor.Top, new Vector2(0, 114), new Vector2(300, 44), UiTheme.Panel).Object;
        Label(bar, "Caption", GameText.Get("hud.busted_bar"), UiAnchor.Top, new Vector2(0, 2), new Vector2(280, 18), UiTheme.SmallSize, TextAlign.Center, UiTheme.Text).Outline = 1f;
        Panel(bar, "Track", UiAnchor.Bottom, new Vector2(0, -8), new Vector2(270, 12), UiTheme.Track, 6).BlocksPointer = false;
        // Each half is 134 wide and centred 68 from the middle, so red covers -135 to -1 and blue
        // 1 to 135, together the width of the 270 track. Red fills from its far end, so the equal
        // amounts Dashboard sets on both make the bar grow outwards from the centre.
        d.BustedBarRed = Panel(bar, "RedSide", UiAnchor.Bottom, new Vector2(-68, -8), new Vector2(134, 12), UiTheme.Danger, 6);
        d.BustedBarRed.Fill = FillMethod.Horizontal;
        d.BustedBarRed.FillFromEnd = true;
        d.BustedBarBlue = Panel(bar, "BlueSide", UiAnchor.Bottom, new Vector2(68, -8), new Vector2(134, 12), Police, 6);
        d.BustedBarBlue.Fill = FillMethod.Horizontal;
        d.BustedBarRed.FillAmount = d.BustedBarBlue.FillAmount = 0f;
        d.BustedBarRed.BlocksPointer = d.BustedBarBlue.BlocksPointer = false;
        // AdvanceBustedBar shows the bar when it is needed, and ResetBar empties and hides it
        // again.
        bar.SetActive(false);
        d.BustedBar = bar;

        // The run's figures, top left.
        UiImage stats = Panel(root, "Stats", UiAnchor.TopLeft, new Vector2(16, 14), new Vector2(270, 210));
        stats.BlocksPointer = false;
        // The upper-case argument only names the scene objects; the player sees the caption from
        // GameText.
        d.DistanceText = Row(stats.Object, 0, "DISTANCE", GameText.Get("hud.distance"), "0.00", GameText.Get("hud.unit.km"), UiTheme.Text);
        d.HighSpeedText = Row(stats.Object, 1, "HIGH SPEED", GameText.Get("hud.high_speed"), "0.0", GameText.Get("hud.unit.seconds"), UiTheme.Accent);
        d.OncomingText = Row(stats.Object, 2, "ONCOMING", GameText.Get("hud.oncoming"), "0.0", GameText.Get("hud.unit.seconds"), UiTheme.Danger);
        d.NearMissesText = Row(stats.Object, 3, "NEAR MISSES", GameText.Get("hud.near_misses"), "0", "", UiTheme.Success);
        d.BonusCoinsText = Row(stats.Object, 4, "BONUS COINS", GameText.Get("hud.bonus_coins"), "0", "", UiTheme.Gold);
        // Takes the place of the coloured mark that Row leaves out for row 4. The height repeats
        // Row's formula, 12 + 4 * 38 + 6 = 170, so a change of row spacing must be made in both.
        Icon(stats.Object, "CoinIcon", UiIcon.Coin, UiAnchor.TopLeft, new Vector2(14, 12 + 4 * 38 + 6), 22, UiTheme.Gold);
        // Sits just below the figures card, which ends at 14 + 210 = 224, and stays empty until
        // Dashboard sees a new smallest gap.
        d.CloseCallLabel = Shadowed(Label(root, "CloseCall", "", UiAnchor.TopLeft, new Vector2(20, 230), new Vector2(360, 26), UiTheme.SmallSize + 2, TextAlign.Left, UiTheme.Silver));

        // Pop-ups, centre top.
        d.NearMissPop = Popup(root, "NearMissPopup", new Vector2(0, 176), new Vector2(300, 96), UiTheme.Success, GameText.Get("hud.near_miss"), out SceneObject nm);
        d.NearMissPointsText = Shadowed(Label(nm, "Points", "+0", UiAnchor.Top, new Vector2(0, 30), new Vector2(280, 48), 40f, TextAlign.Center, UiTheme.Text));
        // A child of the root and not of the near-miss pop, so it stays visible when that pop is
        // hidden; Dashboard blanks it while the combo is below 2.
        d.ComboText = Shadowed(Label(root, "Combo", "", UiAnchor.Top, new Vector2(190, 24), new Vector2(110, 60), 44f, TextAlign.Left, UiTheme.Accent));
        d.BonusCoinPop = Popup(root, "BonusCoinPopup", new Vector2(0, 286), new Vector2(260, 64), UiTheme.Gold, GameText.Get("hud.bonus_coin"), out SceneObject bc);
        Icon(bc, "Coin", UiIcon.Coin, UiAnchor.Bottom, new Vector2(0, -6), 28, UiTheme.Gold).Rect.Pivot = new Vector2(0.5f, 1f);
        d.HighSpeedPop = Popup(root, "HighSpeedBadge", new Vector2(-250, 20), new Vector2(170, 40), UiTheme.Accent, GameText.Get("hud.high_speed_badge"), out _);
        d.HighSpeedPop.Pulse = true;
        // Clear of the combo multiplier beside the score, which grows to "x100".
        SceneObject wrong = Panel(root, "WrongWay", UiAnchor.Top, new Vector2(340, 20), new Vector2(170, 40), UiTheme.Danger.WithAlpha(0.85f), 20).Object;
        // The lookup cannot come back null, as Panel returned the UiImage that sits on this very
        // object.
        wrong.GetComponent<UiImage>()!.BlocksPointer = false;
        Shadowed(Label(wrong, "Text", GameText.Get("hud.wrong_way"), UiAnchor.Center, Vector2.Zero, new Vector2(160, 36), UiTheme.BodySize - 2, TextAlign.Center, UiTheme.Text)).Rect.Pivot = new Vector2(0.5f);
        // Dashboard switches this badge directly with the car's side of the road (X below 0), so
        // it needs no HudPop or hide timer.
        wrong.SetActive(false);
        d.OncomingBadge = wrong;
        d.DamagePop = Popup(root, "DamageIndicator", new Vector2(0, 360), new Vector2(200, 44), UiTheme.Danger, GameText.Get("hud.damage"), out _);

        // Race countdown, centre.
        d.CountdownThree = Digit(root, "Three", "3");
        d.CountdownTwo = Digit(root, "Two", "2");
        d.CountdownOne = Digit(root, "One", "1");

        // Speed gauge, bottom centre.
        d.SpeedText = Gauge(root);

        Button camera = Button(root, "CameraButton", "", UiAnchor.TopRight, new Vector2(-100, 24), new Vector2(64, 64), UiStyle.Quiet(), UiIcon.Car);
        camera.Focusable = false;
        camera.Clicked += d.CameraButton;
        return d;
    }

    /// <summary>
    /// Returns the label it was given, so the call can wrap a Label call inside an assignment.
    /// </summary>
    private static Label Shadowed(Label label)
    {
        label.Shadow = true;
        return label;
    }

    /// <summary>
    /// Builds one line of the figures card and returns only the value label, the part that changes.
    /// Rows are 38 apart from 12 down, so row 4 starts at 164 and its 34-high texts end at 198,
    /// inside the 210-high card; a sixth row would not fit.
    /// </summary>
    private static Label Row(SceneObject card, int i, string name, string caption, string value, string unit, Color accent)
    {
        float y = 12 + i * 38;
        if (i != 4) Panel(card, name + "Mark", UiAnchor.TopLeft, new Vector2(14, y + 6), new Vector2(4, 22), accent, 2).BlocksPointer = false;
        // Row 4's caption starts at 42 instead of 26, to clear the coin icon that spans 14 to 36.
        Label(card, name + "Caption", caption, UiAnchor.TopLeft, new Vector2(i == 4 ? 42 : 26, y), new Vector2(150, 34), UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
        Label v = Label(card, name, value, UiAnchor.TopRight, new Vector2(-44, y), new Vector2(100, 34), UiTheme.BodySize, TextAlign.Right, UiTheme.Text);
        // An empty unit, as for the near misses and coins, makes no label.
        if (unit.Length > 0) Label(card, name + "Unit", unit, UiAnchor.TopRight, new Vector2(-12, y + 2), new Vector2(30, 34), UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
        return v;
    }

    /// <summary>
    /// Builds a bordered, captioned box that starts hidden. The box goes out through o so that the
    /// caller can add content, and the HudPop is returned for Dashboard to play and rewind.
    /// </summary>
    private static HudPop Popup(SceneObject root, string name, Vector2 offset, Vector2 size, Color accent, string caption, out SceneObject o)
    {
        UiImage box = Panel(root, name, UiAnchor.Top, offset, size, UiTheme.Panel, 14);
        box.BorderColor = accent;
        box.BorderWidth = 2f;
        box.BlocksPointer = false;
        box.Rect.Pivot = new Vector2(0.5f, 0f);
        o = box.Object;
        // Below 60 high the caption fills the box, centred, as in the damage pop (44). Taller
        // boxes keep it in a strip from 6 to 30, leaving room beneath: the near-miss points start
        // at exactly 30.
        bool small = size.Y < 60;
        Label c = Label(o, "Caption", caption, small ? UiAnchor.Center : UiAnchor.Top, small ? Vector2.Zero : new Vector2(0, 6),
            new Vector2(size.X - 10, small ? size.Y - 6 : 24), small ? UiTheme.BodySize - 2 : UiTheme.SmallSize + 2, TextAlign.Center, accent);
        if (small) c.Rect.Pivot = new Vector2(0.5f);
        c.Shadow = true;
        HudPop pop = o.AddComponent<HudPop>();
        o.SetActive(false);
        return pop;
    }

    /// <summary>
    /// All three digits share one spot, and RaceCountdown shows them in turn.
    /// </summary>
    private static SceneObject Digit(SceneObject root, string name, string text)
    {
        Label l = Label(root, name, text, UiAnchor.Center, new Vector2(0, -40), new Vector2(240, 200), 160f, TextAlign.Center, UiTheme.Accent);
        l.Rect.Pivot = new Vector2(0.5f);
        l.Outline = 4f;
        l.Shadow = true;
        // Must be on the digit's own object, because Dashboard finds it there with GetComponent
        // when it switches the digit on.
        HudPop pop = l.Object.AddComponent<HudPop>();
        pop.FromScale = 1.8f;
        pop.Seconds = 0.35f;
        l.Object.SetActive(false);
        return l.Object;
    }

    /// <summary>
    /// Builds the dial and returns the number label, which Dashboard writes; the needle, arc and
    /// unit label go to the Speedometer added at the end.
    /// </summary>
    private static Label Gauge(SceneObject root)
    {
        // Beside the car, between it and the right-hand driving buttons.
        SceneObject dial = Node(root, "Speedometer", UiAnchor.Bottom, new Vector2(205, -12), new Vector2(200, 200), new Vector2(0.5f, 1f));
        // Shrinks the 200-wide dial to 170 on the canvas. The pivot is at the bottom centre, so
        // the lower edge stays 12 above the canvas edge.
        dial.GetComponent<UiRect>()!.Scale = new Vector2(0.85f);
        UiImage face = dial.AddComponent<UiImage>();
        face.Color = UiTheme.Panel;
        // Half the dial's size, which makes the square face a circle.
        face.CornerRadius = 100;
        face.BlocksPointer = false;
        UiImage track = Node(dial, "Track", UiAnchor.Center, Vector2.Zero, new Vector2(184, 184), new Vector2(0.5f)).AddComponent<UiImage>();
        track.Fill = FillMethod.Radial;
        // Three quarters of a circle is 270 degrees, from -135 to 135, leaving the gap at the
        // bottom.
        track.FillAmount = 0.75f;
        track.FillStartDegrees = -135f;
        track.RingWidth = 0.12f;
        track.Color = UiTheme.Track;
        track.BlocksPointer = false;
        UiImage arc = Node(dial, "Arc", UiAnchor.Center, Vector2.Zero, new Vector2(184, 184), new Vector2(0.5f)).AddComponent<UiImage>();
        arc.Fill = FillMethod.Radial;
        arc.FillStartDegrees = -135f;
        arc.RingWidth = 0.12f;
        arc.Color = UiTheme.Accent;
        arc.BlocksPointer = false;
        // Ticks every 50 km/h round the 270° sweep.
        for (int i = 0; i <= 6; i++)
        {
            // Seven ticks 45 degrees apart: -135 for i = 0, straight up for i = 3, 135 for i = 6.
            float a = -135f + 45f * i;
            float r = a * MathF.PI / 180f;
            // Angles run clockwise from the top and y grows downwards, hence sine for x and minus
            // cosine for y: 0 degrees gives (0, -74), and 135 gives about (52, 52).
            var at = new Vector2(MathF.Sin(r), -MathF.Cos(r)) * 74f;
            UiImage tick = Node(dial, "Tick" + i, UiAnchor.Center, at, new Vector2(4, 12), new Vector2(0.5f)).AddComponent<UiImage>();
            tick.Color = i >= 5 ? UiTheme.Danger : UiTheme.TextDim;
            tick.Rect.Rotation = a;
            tick.BlocksPointer = false;
        }
        // The pivot is the needle's lower end, placed on the dial's centre, so turning it swings
        // the tip round the hub.
        UiImage needle = Node(dial, "Needle", UiAnchor.Center, Vector2.Zero, new Vector2(6, 78), new Vector2(0.5f, 1f)).AddComponent<UiImage>();
        needle.Color = UiTheme.Danger;
        needle.CornerRadius = 3;
        needle.BlocksPointer = false;
        // Made after the needle, so that it covers the needle's base.
        Panel(dial, "Hub", UiAnchor.Center, Vector2.Zero, new Vector2(20, 20), UiTheme.Text, 10).Rect.Pivot = new Vector2(0.5f);
        Label number = Label(dial, "Speed", "0", UiAnchor.Center, new Vector2(0, 46), new Vector2(160, 40), 36f, TextAlign.Center, UiTheme.Text);
        number.Rect.Pivot = new Vector2(0.5f);
        number.Shadow = true;
        Label unit = Label(dial, "Unit", Core.SpeedUnit.Name, UiAnchor.Center, new Vector2(0, 74), new Vector2(120, 20), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
        unit.Rect.Pivot = new Vector2(0.5f);
        Speedometer meter = dial.AddComponent<Speedometer>();
        meter.Needle = needle.Rect;
        meter.UnitLabel = unit;
        meter.Arc = arc;
        // These limits must match the -135 start and 270-degree sweep of the track, arc and ticks,
        // or the needle would point beside the scale.
        meter.MinNeedleAngle = -135f;
        meter.MaxNeedleAngle = 135f;
        return number;
    }
}
