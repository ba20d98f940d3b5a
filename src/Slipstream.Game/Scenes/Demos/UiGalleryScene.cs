/*
 * Builds a canvas of sample widgets and gives the ones that move to a GalleryDirector on the
 * canvas root. The helpers called from Build each lay out one part of the screen, and either
 * return the widgets the director needs or assign them to it directly. These references must be in
 * place before its first frame, when it starts the looping animations, puts the focus on Play and
 * begins the toast's cycle. Button clicks and the back action come back to it through OpenDialog
 * and ShowToast.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Scenes.Demos;

/// <summary>
/// Every interface widget on one screen, styled as the game's menus: a menu column with a pulsing Play button, a
/// settings card (sliders, switches, a quality choice, a name field), a speed gauge with a sweeping needle, fill bars,
/// the icon set, a scrolling challenge list, a toast that slides in and out, and a quit dialog on the modal layer.
/// </summary>
public sealed class UiGalleryScene : ISceneBuilder
{
    public string Name => "ui-gallery";

    public void Build()
    {
        Canvas canvas = Canvas("Gallery");
        SceneObject root = canvas.Object;
        // The director is added ahead of the widgets because several helpers fill in its
        // properties or subscribe its methods to buttons.
        var director = root.AddComponent<GalleryDirector>();

        // The backdrop goes in first so that the cards are drawn over it.
        Backdrop(root);
        TopBar(root, director);
        director.Play = MenuColumn(root, director);
        SettingsCard(root);
        GaugeCard(root, director);
        BarsAndIcons(root);
        ChallengeList(root);
        Services.SponsorCardDemo.Add(root);
        director.Toast = Toast(root);
        director.Dialog = QuitDialog(root);
        Label(root, "Hint", "Arrows / d-pad move   ·   Enter / A press   ·   Esc / B back", UiAnchor.Bottom, new Vector2(0, -10),
            new Vector2(900, 24), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
    }

    private static void Backdrop(SceneObject root)
    {
        SceneObject back = Filling(root, "Backdrop");
        UiImage fill = back.AddComponent<UiImage>();
        fill.Color = Color.FromBytes(16, 20, 32);
        // The backdrop, its bands and its streaks are decoration, so none of them may take the
        // pointer.
        fill.BlocksPointer = false;
        // A soft lift towards the bottom, in bands.
        for (int i = 0; i < 8; i++)
        {
            var band = Filling(back, $"Band{i}").AddComponent<UiImage>();
            // Only the upper edge of each band moves, from 0.45 of the height for the first to
            // 0.94 for the last, and all of them reach down to the bottom. They therefore overlap,
            // and the faint tint builds up to eight layers at the lower edge.
            band.Rect.AnchorFrom = new Vector2(0, 0.45f + i * 0.07f);
            band.Rect.Size = Vector2.Zero;
            band.Rect.Offset = Vector2.Zero;
            band.Color = Color.FromBytes(60, 76, 120, 14);
            band.BlocksPointer = false;
        }
        // Speed streaks leaning into the screen.
        for (int i = 0; i < 7; i++)
        {
            // Width and opacity repeat every three streaks (14, 20, 26 wide at 0.05, 0.07, 0.09)
            // while the colour alternates every two, so a look comes back only after six. The
            // height of 1100 leaves enough length to cross the screen once the streak is turned.
            UiImage streak = Panel(back, $"Streak{i}", UiAnchor.TopLeft, new Vector2(-200 + i * 260, 360), new Vector2(14 + (i % 3) * 6, 1100),
                (i % 2 == 0 ? UiTheme.Accent : UiTheme.Silver).WithAlpha(0.05f + 0.02f * (i % 3)), 8);
            streak.Rect.Rotation = 28f;
            streak.BlocksPointer = false;
        }
    }

    private static void TopBar(SceneObject root, GalleryDirector director)
    {
        Label title = Label(root, "Title", "SLIPSTREAM", UiAnchor.TopLeft, new Vector2(40, 22), new Vector2(500, 48), 44f, TextAlign.Left, UiTheme.Text);
        title.Shadow = true;
        Label(root, "Subtitle", "Interface gallery", UiAnchor.TopLeft, new Vector2(44, 72), new Vector2(400, 26), UiTheme.BodySize, TextAlign.Left, UiTheme.Accent);

        // The director counts gold and silver up from zero, so it keeps their labels. The fuel
        // text never changes and is set on the spot.
        director.Gold = Chip(root, "Gold", UiIcon.Coin, UiTheme.Gold, new Vector2(-430, 28));
        director.Silver = Chip(root, "Silver", UiIcon.Coin, UiTheme.Silver, new Vector2(-240, 28));
        Chip(root, "Fuel", UiIcon.FuelCan, UiTheme.Danger, new Vector2(-50, 28)).Text = "7/10";
    }

    /// <summary>
    /// Makes a rounded counter with an icon and returns only its number label, the part that
    /// callers change. Offsets count from the right edge, so they are negative; callers place the
    /// 170 wide chips 190 apart, which leaves gaps of 20.
    /// </summary>
    private static Label Chip(SceneObject root, string name, UiIcon icon, Color iconColor, Vector2 offset)
    {
        UiImage chip = Panel(root, name, UiAnchor.TopRight, offset, new Vector2(170, 46), UiTheme.PanelLight, 23);
        Icon(chip.Object, "Icon", icon, UiAnchor.Left, new Vector2(8, 0), 30, iconColor);
        Label value = Label(chip.Object, "Value", "0", UiAnchor.Right, new Vector2(-16, 0), new Vector2(110, 40), UiTheme.BodySize, TextAlign.Right);
        return value;
    }

    /// <summary>
    /// Builds the menu and returns the Play button, which the director pulses and gives the first
    /// focus.
    /// </summary>
    private static Button MenuColumn(SceneObject root, GalleryDirector director)
    {
        UiImage card = Panel(root, "Menu", UiAnchor.TopLeft, new Vector2(40, 120), new Vector2(350, 560));
        Label(card.Object, "Heading", "MAIN MENU", UiAnchor.TopLeft, new Vector2(24, 18), new Vector2(300, 36), 28f);
        var size = new Vector2(302, 70);
        Button play = Button(card.Object, "Play", "PLAY", UiAnchor.Top, new Vector2(0, 110), size, UiStyle.Accent(), UiIcon.Play, 30f);
        // Scaling works about the pivot, so the pulse needs it in the middle to grow evenly on all
        // sides. It also makes 110 the button's centre instead of its top, so the button spans 75
        // to 145.
        play.Rect.Pivot = new Vector2(0.5f, 0.5f);
        Button garage = Button(card.Object, "Garage", "GARAGE", UiAnchor.Top, new Vector2(0, 200), size, UiStyle.Quiet(), UiIcon.Car);
        Button(card.Object, "Settings", "SETTINGS", UiAnchor.Top, new Vector2(0, 285), size, UiStyle.Quiet(), UiIcon.Gear);
        Button locked = Button(card.Object, "Awards", "AWARDS", UiAnchor.Top, new Vector2(0, 370), size, UiStyle.Quiet(), UiIcon.Lock);
        locked.Interactable = false;
        Button quit = Button(card.Object, "Quit", "QUIT", UiAnchor.Top, new Vector2(0, 455), size, UiStyle.Danger(), UiIcon.ArrowLeft);
        // The director has no toast or dialog yet at this point. That does not matter, because its
        // methods look them up when the click comes, by which time Build has finished.
        quit.Clicked += director.OpenDialog;
        play.Clicked += director.ShowToast;
        garage.Clicked += director.ShowToast;
        return play;
    }

    private static void SettingsCard(SceneObject root)
    {
        SceneObject card = Panel(root, "SettingsCard", UiAnchor.TopLeft, new Vector2(410, 120), new Vector2(440, 360)).Object;
        Label(card, "Heading", "SETTINGS", UiAnchor.TopLeft, new Vector2(24, 18), new Vector2(300, 36), 28f);

        Label(card, "VolumeCaption", "Volume", UiAnchor.TopLeft, new Vector2(24, 66), new Vector2(120, 30));
        Slider volume = Slider(card, "Volume", UiAnchor.TopLeft, new Vector2(140, 64), new Vector2(220, 34), 0, 100, 80);
        // The label's first text is written out by hand, since Changed updates it only when the
        // slider moves. It has to match the slider's starting value of 80; the tilt pair below
        // follows the same rule.
        Label volumeValue = Label(card, "VolumeValue", "80", UiAnchor.TopLeft, new Vector2(370, 66), new Vector2(50, 30), UiTheme.BodySize, TextAlign.Right, UiTheme.TextDim);
        volume.WholeNumbers = true;
        volume.Changed += v => volumeValue.SetNumber(v);

        Label(card, "TiltCaption", "Tilt", UiAnchor.TopLeft, new Vector2(24, 112), new Vector2(120, 30));
        Slider tilt = Slider(card, "Tilt", UiAnchor.TopLeft, new Vector2(140, 110), new Vector2(220, 34), 0.5f, 2f, 1.2f);
        Label tiltValue = Label(card, "TiltValue", "1.2", UiAnchor.TopLeft, new Vector2(370, 112), new Vector2(50, 30), UiTheme.BodySize, TextAlign.Right, UiTheme.TextDim);
        // One decimal, in the same form as the label's starting text of 1.2.
        tilt.Changed += v => tiltValue.SetNumber(v, NumberFormat.F1);

        Toggle(card, "RearCamera", "Rear camera", ToggleLook.Switch, UiAnchor.TopLeft, new Vector2(24, 160), new Vector2(190, 32)).SetSilently(true);
        Toggle(card, "Vibration", "Vibration", ToggleLook.CheckBox, UiAnchor.TopLeft, new Vector2(262, 160), new Vector2(160, 32));

        Label(card, "QualityCaption", "Quality", UiAnchor.TopLeft, new Vector2(24, 214), new Vector2(120, 30));
        // Toggles handed this group act as one choice, so picking a level clears the one before.
        ToggleGroup quality = card.AddComponent<ToggleGroup>();
        string[] levels = ["LOW", "MEDIUM", "HIGH"];
        // A step of 96 for toggles 88 wide leaves gaps of 8, and the last one ends at 332 + 88 =
        // 420, inside the card's 440. A fourth level would not fit at this spacing.
        for (int i = 0; i < levels.Length; i++)
            Toggle(card, levels[i], levels[i], ToggleLook.Choice, UiAnchor.TopLeft, new Vector2(140 + i * 96, 210), new Vector2(88, 40), quality);
        // Index 1 is MEDIUM, counted in the order the toggles joined the group, so this has to
        // come after the loop.
        quality.SetActiveSilently(1);

        Label(card, "NameCaption", "Driver", UiAnchor.TopLeft, new Vector2(24, 282), new Vector2(120, 30));
        InputField name = Input(card, "Name", UiAnchor.TopLeft, new Vector2(140, 272), new Vector2(272, 50), "Your name");
        name.MaxLength = 12;
        name.Filter = CharacterFilter.Name;
        name.Text = "dravo";
    }

    /// <summary>
    /// Builds the dial and passes its needle, arc and label to the director, whose SetSpeed moves
    /// all three together.
    /// </summary>
    private static void GaugeCard(SceneObject root, GalleryDirector director)
    {
        SceneObject card = Panel(root, "GaugeCard", UiAnchor.TopLeft, new Vector2(870, 120), new Vector2(370, 270)).Object;
        Label(card, "Heading", "SPEED", UiAnchor.TopLeft, new Vector2(24, 18), new Vector2(200, 36), 28f);
        SceneObject dial = Node(card, "Dial", UiAnchor.Top, new Vector2(0, 150), new Vector2(200, 200), new Vector2(0.5f));
        UiImage track = dial.AddComponent<UiImage>();
        track.Fill = FillMethod.Radial;
        // Three quarters of a turn from -135 degrees ends at +135, which leaves the gap at the
        // bottom of the dial. The arc uses the same start, size and ring width so that it lies
        // exactly on this track; its own fill is left to SetSpeed.
        track.FillAmount = 0.75f;
        track.FillStartDegrees = -135f;
        track.RingWidth = 0.12f;
        track.Color = UiTheme.Track;
        UiImage arc = Node(dial, "Arc", UiAnchor.Center, Vector2.Zero, new Vector2(200, 200), new Vector2(0.5f)).AddComponent<UiImage>();
        arc.Fill = FillMethod.Radial;
        arc.RingWidth = 0.12f;
        arc.FillStartDegrees = -135f;
        arc.Color = UiTheme.Accent;
        // The needle turns about its bottom centre, which sits at the dial's centre.
        UiImage needle = Node(dial, "Needle", UiAnchor.Center, Vector2.Zero, new Vector2(6, 84), new Vector2(0.5f, 1f)).AddComponent<UiImage>();
        needle.Color = UiTheme.Danger;
        needle.CornerRadius = 3;
        // Added after the needle, the hub covers the point the needle turns about. Its pivot is
        // moved to the middle so that it sits centred there.
        Panel(dial, "Hub", UiAnchor.Center, Vector2.Zero, new Vector2(22, 22), UiTheme.Text, 11).Rect.Pivot = new Vector2(0.5f);
        Label speed = Label(dial, "Speed", "0 km/h", UiAnchor.Center, new Vector2(0, 50), new Vector2(180, 30), UiTheme.BodySize, TextAlign.Center);
        speed.Rect.Pivot = new Vector2(0.5f);
        speed.Outline = 1f;
        director.Needle = needle.Rect;
        director.Arc = arc;
        director.SpeedLabel = speed;
    }

    private static void BarsAndIcons(SceneObject root)
    {
        SceneObject card = Panel(root, "BarsCard", UiAnchor.TopLeft, new Vector2(410, 500), new Vector2(440, 180)).Object;
        Label(card, "HealthCaption", "Health", UiAnchor.TopLeft, new Vector2(24, 18), new Vector2(100, 26), UiTheme.SmallSize + 2, TextAlign.Left, UiTheme.TextDim);
        // A bar is made of two panels with the same rectangle, the track first and the fill over
        // it. FillAmount shows only part of the upper one, here 0.68 of 200, or 136, so the two
        // rectangles must be kept equal.
        Panel(card, "HealthTrack", UiAnchor.TopLeft, new Vector2(110, 22), new Vector2(200, 18), UiTheme.Track, 9);
        UiImage health = Panel(card, "Health", UiAnchor.TopLeft, new Vector2(110, 22), new Vector2(200, 18), UiTheme.Success, 9);
        health.Fill = FillMethod.Horizontal;
        health.FillAmount = 0.68f;

        Panel(card, "NitroTrack", UiAnchor.TopRight, new Vector2(-34, 16), new Vector2(22, 64), UiTheme.Track, 6);
        UiImage nitro = Panel(card, "Nitro", UiAnchor.TopRight, new Vector2(-34, 16), new Vector2(22, 64), Color.FromBytes(60, 170, 255), 6);
        // This bar fills along its height instead: 0.45 of 64 is about 29.
        nitro.Fill = FillMethod.Vertical;
        nitro.FillAmount = 0.45f;
        Label(card, "NitroCaption", "N2O", UiAnchor.TopRight, new Vector2(-64, 30), new Vector2(50, 26), UiTheme.SmallSize, TextAlign.Right, UiTheme.TextDim);

        UiIcon[] icons = [UiIcon.ArrowLeft, UiIcon.ArrowUp, UiIcon.ArrowDown, UiIcon.ArrowRight, UiIcon.Coin, UiIcon.FuelCan, UiIcon.Gear,
            UiIcon.Lock, UiIcon.Star, UiIcon.Pause, UiIcon.Play, UiIcon.Car, UiIcon.Trophy];
        Color[] tints = [UiTheme.Text, UiTheme.Gold, UiTheme.Danger, UiTheme.Silver, UiTheme.Accent, UiTheme.Success];
        for (int i = 0; i < icons.Length; i++)
        {
            // Seven tiles go in a row, so the 13 icons make rows of seven and six. Icon 9, for
            // example, falls in row 1, column 2, at 24 + 112 = 136 across and 86 + 46 = 132 down.
            int row = i / 7, col = i % 7;
            UiImage tile = Panel(card, $"Tile{i}", UiAnchor.TopLeft, new Vector2(24 + col * 56, 86 + row * 46), new Vector2(46, 40), UiTheme.PanelLight, 8);
            // There are fewer tints than icons, so the remainder starts them over: icon 6 gets the
            // first tint again.
            Icon(tile.Object, "Icon", icons[i], UiAnchor.Center, Vector2.Zero, 28, tints[i % tints.Length]).Rect.Pivot = new Vector2(0.5f);
        }
    }

    private static void ChallengeList(SceneObject root)
    {
        SceneObject card = Panel(root, "ChallengesCard", UiAnchor.TopLeft, new Vector2(870, 410), new Vector2(370, 270)).Object;
        Label(card, "Heading", "CHALLENGES", UiAnchor.TopLeft, new Vector2(24, 14), new Vector2(300, 32), 24f);
        // Rows belong under content, the object that scrolls, and not under the card. Twenty rows
        // of 54 come to 1080 against a window 204 high, so there is plenty to scroll.
        Scroll(card, "List", UiAnchor.TopLeft, new Vector2(14, 54), new Vector2(346, 204), out SceneObject content, 6f);
        for (int i = 0; i < 20; i++)
        {
            // The first six challenges are open; the others show a lock and cannot be pressed.
            bool open = i < 6;
            var row = new SceneObject($"Challenge{i + 1}");
            row.Transform.SetParent(content.Transform, false);
            // A row sets its height but no position and no width of its own; arranging the rows is
            // left to the scroll's content.
            row.AddComponent<UiRect>().Size = new Vector2(0, 54);
            Button b = row.AddComponent<Button>();
            b.Style = UiStyle.Quiet();
            b.CornerRadius = 10;
            b.Interactable = open;
            Label(row, "Number", (i + 1).ToString("D2", System.Globalization.CultureInfo.InvariantCulture), UiAnchor.Left, new Vector2(14, 0),
                new Vector2(40, 30), UiTheme.BodySize, TextAlign.Left, UiTheme.Accent);
            Label(row, "Title", open ? $"Overtake {10 + i * 5} cars" : "Locked", UiAnchor.Left, new Vector2(56, 0), new Vector2(190, 30));
            if (open)
            {
                // The remainder varies the rating from row to row: rows 0 to 5 get 3, 2, 1, 0, 3
                // and 2 gold stars. Star 0 is the rightmost, so the gold ones fill up from the
                // right.
                for (int s = 0; s < 3; s++)
                    Icon(row, $"Star{s}", UiIcon.Star, UiAnchor.Right, new Vector2(-12 - s * 26, 0), 22, s < 3 - i % 4 ? UiTheme.Gold : UiTheme.Track);
            }
            else Icon(row, "Lock", UiIcon.Lock, UiAnchor.Right, new Vector2(-16, 0), 24, UiTheme.TextDim);
        }
    }

    private static UiRect Toast(SceneObject root)
    {
        // The toast starts out of sight: its right edge is 460 beyond the screen's, and at 380
        // wide its left edge is still 80 beyond. ToastCycle slides it back to this same offset, so
        // the two must be changed together.
        UiImage toast = Panel(root, "Toast", UiAnchor.TopRight, new Vector2(460, 86), new Vector2(380, 64), UiTheme.PanelLighter, 14);
        toast.BorderColor = UiTheme.Gold;
        toast.BorderWidth = 2f;
        Icon(toast.Object, "Trophy", UiIcon.Trophy, UiAnchor.Left, new Vector2(14, 0), 36, UiTheme.Gold);
        Label(toast.Object, "Title", "NEW CAR UNLOCKED", UiAnchor.TopLeft, new Vector2(64, 8), new Vector2(300, 26), UiTheme.BodySize, TextAlign.Left, UiTheme.Gold);
        Label(toast.Object, "Detail", "The Vortex GT is waiting in the garage", UiAnchor.TopLeft, new Vector2(64, 34), new Vector2(300, 22), UiTheme.SmallSize, TextAlign.Left, UiTheme.TextDim);
        return toast.Rect;
    }

    /// <summary>
    /// Builds the dialog hidden and returns its full-screen layer, which is switched on to open it
    /// and off to close it. OpenDialog relies on this structure: it needs the CanvasGroup on the
    /// layer for the fade and the box as the layer's first child for the pop, so nothing may be
    /// added to the layer ahead of the box.
    /// </summary>
    private static SceneObject QuitDialog(SceneObject root)
    {
        SceneObject layer = Filling(root, "QuitLayer");
        UiModal modal = layer.AddComponent<UiModal>();
        layer.AddComponent<CanvasGroup>();
        UiImage box = Panel(layer, "QuitDialog", UiAnchor.Center, Vector2.Zero, new Vector2(460, 240), UiTheme.Panel.WithAlpha(0.96f), 16);
        // The centre pivot keeps the box in place while OpenDialog scales it up; the buttons'
        // pivots are likewise centred across, so -105 and 105 place them evenly about the middle.
        box.Rect.Pivot = new Vector2(0.5f);
        box.BorderColor = UiTheme.Accent.WithAlpha(0.6f);
        box.BorderWidth = 1.5f;
        Label(box.Object, "Heading", "LEAVE THE GALLERY?", UiAnchor.Top, new Vector2(0, 30), new Vector2(420, 44), 32f, TextAlign.Center);
        Label note = Label(box.Object, "Note", "Your settings are kept. Esc or pad B closes this dialog.", UiAnchor.Top, new Vector2(0, 82),
            new Vector2(400, 56), UiTheme.SmallSize + 2, TextAlign.Center, UiTheme.TextDim);
        note.Wrap = true;
        Button yes = Button(box.Object, "Yes", "YES", UiAnchor.Bottom, new Vector2(-105, -26), new Vector2(180, 60), UiStyle.Danger());
        yes.Rect.Pivot = new Vector2(0.5f, 1f);
        Button no = Button(box.Object, "No", "NO", UiAnchor.Bottom, new Vector2(105, -26), new Vector2(180, 60), UiStyle.Accent());
        no.Rect.Pivot = new Vector2(0.5f, 1f);
        // The focus starts on No, so confirming by reflex picks the harmless answer.
        modal.FirstFocus = no;
        // Both answers only hide the layer, which leaves the dialog ready to be opened again.
        yes.Clicked += () => layer.SetActive(false);
        no.Clicked += () => layer.SetActive(false);
        layer.SetActive(false);
        return layer;
    }

    /// <summary>Runs the gallery's motion: the pulse, the needle sweep, counting currency, the toast and the dialog pop.</summary>
    private sealed class GalleryDirector : Component
    {
        /// <summary>
        /// Build sets these properties before the first frame. The methods below use them without a
        /// null check, apart from OpenDialog, which tests Dialog.
        /// </summary>
        public Button? Play { get; set; }
        public UiRect? Needle { get; set; }
        public UiImage? Arc { get; set; }
        public Label? SpeedLabel { get; set; }
        public Label? Gold { get; set; }
        public Label? Silver { get; set; }
        public UiRect? Toast { get; set; }
        public SceneObject? Dialog { get; set; }
        /// <summary>
        /// The running toast cycle, kept so that ShowToast can stop it before it starts another.
        /// </summary>
        private Routine? _toastRoutine;

        protected override void OnFirstFrame()
        {
            // A count of -1 repeats without end, and Yoyo plays every other pass backwards, so the
            // button grows and shrinks smoothly. On real time the pulse carries on even if the
            // game clock stands still.
            Animate.Scale(Play!.Rect, 1.06f, 0.7f).WithEase(Ease.InOutQuad).Repeat(-1, LoopMode.Yoyo).UseRealTime();
            Animate.Float(Object, 0f, 1f, 2.4f, SetSpeed).WithEase(Ease.InOutCubic).Repeat(-1, LoopMode.Yoyo).After(0.2f);
            Animate.Float(Object, 0f, 12450f, 1.6f, v => Gold!.SetNumber(v, NumberFormat.N0)).WithEase(Ease.OutCubic);
            Animate.Float(Object, 0f, 86320f, 2.0f, v => Silver!.SetNumber(v, NumberFormat.N0)).WithEase(Ease.OutCubic).After(0.2f);
            // The sweep begins only after 0.2 seconds, so the dial is put at zero here; until then
            // the arc would show whatever fill it was created with.
            SetSpeed(0f);
            UiNavigation.Focus(Play);
            // Returning true reports the press as dealt with, so back opens the dialog and goes no
            // further.
            UiNavigation.PushBackHandler(this, () => { OpenDialog(); return true; });
            ShowToast();
        }

        /// <summary>
        /// Places needle, arc and text from one value between 0 and 1, so they cannot disagree. At
        /// 0.5 the needle points straight up at 0 degrees, the arc fills 0.375 of a full circle,
        /// which is half the track, and the label reads 120 km/h.
        /// </summary>
        private void SetSpeed(float t)
        {
            // The dial reads 0..240 km/h over 270 degrees, from the lower left round to the lower right.
            Needle!.Rotation = -135f + 270f * t;
            Arc!.FillAmount = t * 0.75f;
            SpeedLabel!.SetNumber(240f * t, NumberFormat.F0, null, " km/h");
        }

        public void OpenDialog()
        {
            // If the dialog is already open, nothing happens; otherwise a repeated call would play
            // the fade and the pop again from the start.
            if (Dialog is null || Dialog.ActiveSelf) return;
            Dialog.SetActive(true);
            CanvasGroup group = Dialog.GetComponent<CanvasGroup>()!;
            Animate.Fade(group, 1f, 0.25f).From(0f).WithEase(Ease.OutQuad).UseRealTime();
            // The first child is the box that QuitDialog adds to the layer. Only the box is
            // scaled, while the fade covers the whole layer.
            UiRect box = Dialog.Transform.GetChild(0).Object.GetComponent<UiRect>()!;
            Animate.Scale(box, 1f, 0.3f).From(new Vector2(0.85f)).WithEase(Ease.OutBack).UseRealTime();
        }

        /// <summary>
        /// Restarts the cycle, so a click brings the toast in at once instead of waiting for its
        /// next turn. The old routine is stopped first, or two cycles would pull the toast back and
        /// forth.
        /// </summary>
        public void ShowToast()
        {
            StopRoutine(_toastRoutine);
            _toastRoutine = StartRoutine(ToastCycle());
        }

        private IEnumerator<Wait> ToastCycle()
        {
            UiRect toast = Toast!;
            while (true)
            {
                // The flag is declared inside the loop, so each pass waits for its own slide to
                // finish. The callback sets it, and the routine checks it once a frame.
                bool shown = false;
                Animate.Move(toast, new Vector2(-30, 86), 0.45f).WithEase(Ease.OutCubic).UseRealTime().WhenDone(() => shown = true);
                while (!shown) yield return Wait.NextFrame;
                // The toast rests for 2.5 seconds after it has fully arrived.
                yield return Wait.RealSeconds(2.5f);
                Animate.Move(toast, new Vector2(460, 86), 0.35f).WithEase(Ease.InCubic).UseRealTime();
                // Nothing waits for the slide out, so its 0.35 seconds count towards these 3 and
                // the toast is gone for about 2.65. A whole round takes close to 6 seconds.
                yield return Wait.RealSeconds(3f);
            }
        }
    }
}
