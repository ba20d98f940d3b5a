using System.Numerics;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Engine.Tweens;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;
using Slipstream.Game.Session;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>A short notice that slides in at the top of the screen and leaves by itself (real time).</summary>
public sealed class HudNotice : Component
{
    public const float ShowSeconds = 2.2f;
    /// <summary>How long the "no main menu" notice shows before the run restarts.</summary>
    public const float MenuFallbackSeconds = 1.2f;

    private Label? _text;
    private UiRect? _box;
    private Routine? _shown;

    /// <summary>The text on show, or "" when hidden.</summary>
    public string Showing => _box is not null && _box.Object.ActiveSelf && _text is not null ? _text.Text : "";

    public void Show(string message)
    {
        if (_text is null || _box is null) return;
        _text.Text = message;
        StopRoutine(_shown);
        _box.Object.SetActive(true);
        if (Object.ActiveInHierarchy) _shown = StartRoutine(Run());
    }

    private IEnumerator<Wait> Run()
    {
        UiRect b = _box!;
        Animate.KillAll(b.Object);
        Animate.Move(b, new Vector2(0, 90), 0.25f).From(new Vector2(0, 20)).WithEase(Ease.OutCubic).UseRealTime();
        if (b.Object.GetComponent<CanvasGroup>() is { } g) Animate.Fade(g, 1f, 0.25f).From(0f).UseRealTime();
        yield return Wait.RealSeconds(ShowSeconds);
        if (b.Object.GetComponent<CanvasGroup>() is { } g2) Animate.Fade(g2, 0f, 0.25f).UseRealTime();
        yield return Wait.RealSeconds(0.25f);
        b.Object.SetActive(false);
        _shown = null;
    }

    /// <summary>
    /// The main menu buttons: through the session controller when the build has a menu scene; without one, a notice
    /// and then a restart of the run (the menu flag is cleared again, since no menu will consume it).
    /// </summary>
    public static void GoToMainMenu(SessionController? session, HudNotice? notice)
    {
        if (Scene.Exists(GameScenes.MainMenu))
        {
            if (session.IsAlive()) session.MainMenu();
            return;
        }
        GameState.ReturnToModeMenu = false;
        if (notice.IsAlive() && notice.Object.ActiveInHierarchy)
        {
            notice.Show(GameText.Get("notice.no_main_menu"));
            notice.StartRoutine(RestartLater(session));
        }
        else if (session.IsAlive()) session.RestartGame();
    }

    private static IEnumerator<Wait> RestartLater(SessionController? session)
    {
        yield return Wait.RealSeconds(MenuFallbackSeconds);
        Clock.TimeScale = 1f;
        if (session.IsAlive()) session.RestartGame();
    }

    public static HudNotice Build(SceneObject parent)
    {
        SceneObject layer = UiFactory.Filling(parent, "Notices");
        HudNotice n = layer.AddComponent<HudNotice>();
        UiImage b = UiFactory.Panel(layer, "Notice", UiAnchor.Top, new Vector2(0, 90), new Vector2(620, 54), UiTheme.PanelLighter, 14);
        b.Rect.Pivot = new Vector2(0.5f, 0f);
        b.BorderColor = UiTheme.Accent;
        b.BorderWidth = 2f;
        b.BlocksPointer = false;
        b.Object.AddComponent<CanvasGroup>().BlocksPointer = false;
        n._text = UiFactory.Label(b.Object, "Text", "", UiAnchor.Center, Vector2.Zero, new Vector2(600, 40), UiTheme.BodySize, TextAlign.Center, UiTheme.Text);
        n._text.Rect.Pivot = new Vector2(0.5f);
        n._box = b.Rect;
        b.Object.SetActive(false);
        return n;
    }
}
