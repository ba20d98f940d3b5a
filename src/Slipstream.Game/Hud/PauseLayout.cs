/*
 * Builds the pause menu's scene objects and wires them to a PauseMenu component, which does the
 * work when the player presses something. Build adds the component to the root first, so that
 * buttons, back handlers and toggles can point at its methods, then makes the pause page and the
 * quick-settings page and hands both over hidden. Row makes one settings line and returns its
 * toggles, which the menu keeps so that RefreshToggles can show the stored choices. A toggle's
 * place in its row decides the number its handler receives, so the order of the choices is part of
 * the saved data.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using static Slipstream.Engine.UI.UiFactory;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>Lays out the pause page (Resume, Restart, Options, Main Menu) and the quick-settings page.</summary>
public static class PauseLayout
{
    public static PauseMenu Build(SceneObject root, HudNotice notice)
    {
        PauseMenu menu = root.AddComponent<PauseMenu>();
        menu.Notice = notice;

        // Pause page.
        SceneObject page = Filling(root, "PausePage");
        UiModal modal = page.AddComponent<UiModal>();
        // Back on this page takes the same path as the Resume button; returning true reports the
        // press as handled.
        modal.OnBack = () => { menu.ResumeGameButton(); return true; };
        UiImage card = HudBuilder.Card(page, "PauseCard", new Vector2(440, 470), UiTheme.Accent.WithAlpha(0.6f));
        Icon(card.Object, "PauseIcon", UiIcon.Pause, UiAnchor.Top, new Vector2(-100, 30), 40, UiTheme.Accent);
        HudBuilder.Heading(card.Object, "Heading", GameText.Get("pause.title"), UiAnchor.Top, new Vector2(20, 26), new Vector2(260, 50), 42f, UiTheme.Text);
        var size = new Vector2(340, 66);
        Button resume = Button(card.Object, "Resume", GameText.Get("pause.resume"), UiAnchor.Top, new Vector2(0, 110), size, UiStyle.Accent(), UiIcon.Play, 26f);
        Button restart = Button(card.Object, "Restart", GameText.Get("pause.restart"), UiAnchor.Top, new Vector2(0, 190), size, UiStyle.Quiet(), UiIcon.ArrowRight);
        Button options = Button(card.Object, "Options", GameText.Get("pause.options"), UiAnchor.Top, new Vector2(0, 270), size, UiStyle.Quiet(), UiIcon.Gear);
        Button mainMenu = Button(card.Object, "MainMenu", GameText.Get("pause.main_menu"), UiAnchor.Top, new Vector2(0, 350), size, UiStyle.Quiet(), UiIcon.ArrowLeft);
        Label(card.Object, "Hint", GameText.Get("pause.hint"), UiAnchor.Bottom, new Vector2(0, -14), new Vector2(300, 20), UiTheme.SmallSize, TextAlign.Center, UiTheme.TextDim);
        resume.Clicked += menu.ResumeGameButton;
        restart.Clicked += menu.RestartGameButton;
        options.Clicked += menu.OptionsButton;
        mainMenu.Clicked += menu.MainMenuButton;
        modal.FirstFocus = resume;
        menu.FirstFocus = resume;
        // ShowPage fades the page in through this group and skips the fade when a page has none.
        page.AddComponent<CanvasGroup>();
        page.SetActive(false);
        menu.PausePage = page;

        // Options page.
        SceneObject opts = Filling(root, "OptionsPage");
        UiModal optsModal = opts.AddComponent<UiModal>();
        optsModal.OnBack = () => { menu.OptionsBackButton(); return true; };
        opts.AddComponent<CanvasGroup>();
        UiImage box = HudBuilder.Card(opts, "OptionsCard", new Vector2(860, 600), UiTheme.Accent.WithAlpha(0.6f));
        HudBuilder.Heading(box.Object, "Heading", GameText.Get("pause.quick_settings"), UiAnchor.Top, new Vector2(0, 20), new Vector2(600, 48), 36f, UiTheme.Text);
        int row = 0;
        // The handler stores the position in the list unchanged, so BUTTONS, TILT and SWIPE save
        // 0, 1 and 2. Reordering them would change what existing profiles mean.
        menu.ControlsToggles = Row(box.Object, row++, "Controls", GameText.Get("pause.controls"), ["BUTTONS", "TILT", "SWIPE"], [GameText.Get("settings.steering.buttons"), GameText.Get("settings.steering.tilt"), GameText.Get("settings.steering.swipe")], menu.SetControlScheme);
        // SetAcceleration casts the position to DrivingInput.AccelerationMode, so the choices must
        // stay in the order of that enum's values.
        menu.AccelerationToggles = Row(box.Object, row++, "Acceleration", GameText.Get("settings.acceleration"), ["AUTO", "MANUAL"], [GameText.Get("settings.acceleration.auto"), GameText.Get("settings.acceleration.manual")], menu.SetAcceleration);
        menu.DriveModeToggles = Row(box.Object, row++, "Drive mode", GameText.Get("settings.drive_mode"), ["NORMAL", "SPORT"], [GameText.Get("settings.drive_mode.normal"), GameText.Get("settings.drive_mode.sport")], menu.SetDriveMode);
        // Tracks are stored from 1 while toggles count from 0: TRACK 3 is position 2 and calls
        // SetMusic(3), and RefreshToggles takes the 1 off again.
        menu.MusicToggles = Row(box.Object, row++, "Music", GameText.Get("settings.music"), ["TRACK 1", "TRACK 2", "TRACK 3"], [GameText.Get("settings.music.track1"), GameText.Get("settings.music.track2"), GameText.Get("settings.music.track3")], n => menu.SetMusic(n + 1));
        menu.GraphicsToggles = Row(box.Object, row++, "Graphics", GameText.Get("pause.graphics"), ["LOW", "MEDIUM", "HIGH"], [GameText.Get("settings.quality.low"), GameText.Get("settings.quality.medium"), GameText.Get("settings.quality.high")], menu.SetGraphics);
        menu.RearCameraToggles = Row(box.Object, row++, "Rear camera", GameText.Get("pause.rear_camera"), ["OFF", "ON"], [GameText.Get("settings.off"), GameText.Get("settings.on")], menu.SetRearCamera);
        menu.HorizonToggles = Row(box.Object, row++, "Horizon", GameText.Get("pause.horizon"), ["ROLL", "LEVEL"], [GameText.Get("settings.horizon.roll"), GameText.Get("settings.horizon.level")], menu.SetHorizonTilt);
        Button back = Button(box.Object, "Back", GameText.Get("common.back"), UiAnchor.Bottom, new Vector2(0, -22), new Vector2(240, 58), UiStyle.Accent(), UiIcon.ArrowLeft);
        back.Rect.Pivot = new Vector2(0.5f, 1f);
        back.Clicked += menu.OptionsBackButton;
        // StoreQuality shows this badge for about two seconds of real time, 0.25 before the value
        // is stored and 1.75 after, so it starts hidden.
        UiImage changed = Panel(box.Object, "QualityChanged", UiAnchor.Bottom, new Vector2(250, -30), new Vector2(230, 40), UiTheme.Success.WithAlpha(0.9f), 20);
        changed.Rect.Pivot = new Vector2(0.5f, 1f);
        Label(changed.Object, "Text", GameText.Get("settings.quality_changed"), UiAnchor.Center, Vector2.Zero, new Vector2(220, 30), UiTheme.SmallSize + 2, TextAlign.Center, UiTheme.Text).Rect.Pivot = new Vector2(0.5f);
        changed.Object.SetActive(false);
        menu.QualityChange = changed.Object;
        opts.SetActive(false);
        menu.OptionsPanel = opts;
        return menu;
    }

    /// <summary>
    /// The entries of names become object names and stay the same in each language, while choices
    /// holds the visible captions. The loop runs over choices, so a shorter names array would
    /// throw.
    /// </summary>
    private static Toggle?[] Row(SceneObject card, int row, string name, string caption, string[] names, string[] choices, Action<int> chosen)
    {
        float y = 86 + row * 56;
        Label(card, name + "Caption", caption, UiAnchor.TopLeft, new Vector2(40, y), new Vector2(200, 44), UiTheme.BodySize, TextAlign.Left, UiTheme.TextDim);
        SceneObject holder = Node(card, name + "Choices", UiAnchor.TopLeft, new Vector2(250, y), new Vector2(570, 44));
        ToggleGroup group = holder.AddComponent<ToggleGroup>();
        var toggles = new Toggle?[choices.Length];
        for (int i = 0; i < choices.Length; i++)
        {
            // The handler below needs its own copy: a for loop has one shared i, which would equal
            // choices.Length by the time a toggle is pressed.
            int n = i;
            // Three choices start at 0, 186 and 372 and end at 548, inside the 570 holder; a
            // fourth would run past its edge.
            Toggle t = Toggle(holder, names[i], choices[i], ToggleLook.Choice, UiAnchor.TopLeft, new Vector2(i * 186, 0), new Vector2(176, 44), group);
            // Only a change to on is passed along, so a toggle that goes off does not store its
            // own number over the new choice.
            t.Changed += on => { if (on) chosen(n); };
            toggles[i] = t;
        }
        return toggles;
    }
}
