using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;
using Slipstream.Game.Sound;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// The loading screen, one for the whole process: it covers the window, loads the next scene in the background with a
/// progress bar, puts the shared run state in order for that scene, and goes away once the scene is in (after a
/// second at least). Every scene change after start-up goes through <see cref="Load"/>. Each scene places a copy;
/// the first one lives on across loads and every later copy removes itself.
/// </summary>
public sealed class LoadingOverlay : Component
{
    /// <summary>The screen stays up at least this long (real seconds), so it never just flickers.</summary>
    public const float MinimumSeconds = 1f;
    public const int SortOrder = 1000;
    /// <summary>How fast the bar catches up with the load, in bar lengths per second.</summary>
    private const float BarCatchUp = 2f;

    private const int TipCount = 6;

    private static bool _firstLoadReported;
    private static int _loadsShown;
    private static LoadingOverlay? _current;
    private static Runtime? _currentRuntime;

    /// <summary>
    /// The overlay that lives across loads in the running game, if one has been placed (one left behind by a game that
    /// has ended, as the headless test host runs many in a process, does not count).
    /// </summary>
    public static LoadingOverlay? Current =>
        _current.IsAlive() && Runtime.HasCurrent && ReferenceEquals(_currentRuntime, Runtime.Current) ? _current : null;

    /// <summary>Build index <see cref="Show"/> loads next: 1 the main menu, 2 the driving scene.</summary>
    public static int SceneToLoad { get; set; }

    public SceneObject? Screen;
    public UiImage? Bar;
    public Label? Percent;
    public Label? Destination;
    public Label? Tip;

    private Routine? _loading;
    private LoadOperation? _operation;
    private float _shownProgress;

    /// <summary>True while the screen covers the window.</summary>
    public bool IsShowing => Screen is not null && Screen.ActiveSelf;

    /// <summary>What the bar shows, 0..1 (it eases after the load's own progress).</summary>
    public float ShownProgress => _shownProgress;

    /// <summary>The load in progress, once it has started.</summary>
    public LoadOperation? Operation => _operation;

    /// <summary>Goes to scene <paramref name="buildIndex"/> through the loading screen (or straight there without one).</summary>
    public static void Load(int buildIndex)
    {
        if (!Scene.Exists(buildIndex))
        {
            Log.Warning($"Loading: there is no scene {buildIndex} in this build; staying here.");
            return;
        }
        SceneToLoad = buildIndex;
        if (Current is { } overlay)
        {
            overlay.Show();
            return;
        }
        PrepareSharedState();
        Scene.LoadAsync(buildIndex);
    }

    /// <summary>Shows the screen and starts loading <see cref="SceneToLoad"/>; a second call during a load does nothing.</summary>
    public void Show()
    {
        if (_loading is { IsRunning: true }) return;
        if (!ReturningToMenu) AdManager.Current?.ShowPaced(AdOccasion.Loading);
        if (!_firstLoadReported)
        {
            _firstLoadReported = true;
            Analytics.Send("LoadingScreen " + GameVersion.CapitalTag);
        }
        PrepareSharedState();
        if (AudioManager.Current.IsAlive()) AudioManager.Current.StopLongSources();

        _operation = null;
        _shownProgress = 0f;
        ShowProgress();
        if (Destination is not null) Destination.Text = DestinationText(SceneToLoad);
        if (Tip is not null) Tip.Text = TipText(_loadsShown++ % TipCount);
        Screen?.SetActive(true);
        _loading = StartRoutine(Loading(SceneToLoad));
    }

    /// <summary>A load that ends in the main menu: the results or pause screen's Main Menu, the end of the guided run.</summary>
    private static bool ReturningToMenu => GameState.ReturnToModeMenu || SceneToLoad == GameScenes.MainMenu;

    /// <summary>The run state the next scene starts from: normal time, the chosen mode, and no race left over from the last run.</summary>
    private static void PrepareSharedState()
    {
        Clock.TimeScale = 1f;
        GameState.GameMode = Profile.GetInt(ProfileKeys.GameMode);
        if (ReturningToMenu) GameState.RaceIndex = 0;
    }

    private IEnumerator<Wait> Loading(int buildIndex)
    {
        int loadsBefore = Scene.LoadCount;
        // The scene is prepared at once and held back until the screen has been up for its minimum time.
        _operation = Scene.LoadAsync(buildIndex);
        _operation.AllowActivation = false;
        yield return Wait.RealSeconds(MinimumSeconds);
        _operation.AllowActivation = true;
        // Another load that replaced this one also ends the wait, so the screen can never stay up for good.
        while (!_operation.IsDone && Scene.LoadCount == loadsBefore) yield return Wait.NextFrame;
        _shownProgress = 1f;
        ShowProgress();
        Screen?.SetActive(false);
    }

    protected override void OnCreated()
    {
        if (Current is { } first && first != this)
        {
            Scene.Destroy(Object);
            return;
        }
        _current = this;
        _currentRuntime = Runtime.Current;
        Object.KeepAcrossLoads();
        Screen?.SetActive(false);
    }

    protected override void OnDestroyed()
    {
        if (_current == this) _current = null;
    }

    protected override void OnFrame()
    {
        if (!IsShowing) return;
        float target = _operation?.Progress ?? 0f;
        _shownProgress = MathF.Min(target, _shownProgress + BarCatchUp * Clock.RealFrameTime);
        if (target >= 1f) _shownProgress = 1f;
        ShowProgress();
    }

    private void ShowProgress()
    {
        if (Bar is not null) Bar.FillAmount = _shownProgress;
        Percent?.SetNumber(_shownProgress * 100f, NumberFormat.F0, null, "%");
    }

    private static string DestinationText(int buildIndex)
    {
        if (buildIndex != GameScenes.Driving) return GameText.Get("loading.main_menu");
        int mode = GameState.GameMode, environment = GameState.Environment;
        string what = GameText.ModeName(mode), where = GameText.EnvironmentName(environment);
        return GameState.IsRaining ? GameText.Format("loading.destination_rain", what, where) : GameText.Format("loading.destination", what, where);
    }

    private static string TipText(int tip) => tip switch
    {
        0 => GameText.Get("loading.tip.slipstream"),
        1 => GameText.Get("loading.tip.near_miss"),
        2 => GameText.Get("loading.tip.oncoming"),
        3 => GameText.Get("loading.tip.coins"),
        4 => GameText.Get("loading.tip.fuel"),
        _ => GameText.Get("loading.tip.police"),
    };

    /// <summary>
    /// A new run of the game has no overlay yet and has shown no loading screen. A real process never needs this; the
    /// headless test host runs many in one.
    /// </summary>
    internal static void ResetStatics()
    {
        _current = null;
        _currentRuntime = null;
        SceneToLoad = 0;
        _firstLoadReported = false;
        _loadsShown = 0;
    }

    /// <summary>Places the loading screen in the scene being built (it keeps itself only if it is the first).</summary>
    public static LoadingOverlay Place()
    {
        Canvas canvas = Canvas("LoadingOverlay", SortOrder);
        SceneObject root = canvas.Object;
        SceneObject screen = Filling(root, "LoadingScreen");
        UiModal modal = screen.AddComponent<UiModal>();
        modal.DimColor = Color.Clear;
        modal.OnBack = static () => true; // nothing to go back to while loading
        StartUpLook.Backdrop(screen);
        StartUpLook.Title(screen, 230f, 84f);
        Label loading = Label(screen, "Heading", GameText.Get("loading.title"), UiAnchor.Top, new Vector2(0, 326), new Vector2(600, 30), UiTheme.BodySize, TextAlign.Center, UiTheme.TextDim);
        loading.Rect.Pivot = new Vector2(0.5f);
        Label destination = Label(screen, "Destination", "", UiAnchor.Top, new Vector2(0, 362), new Vector2(900, 40), 30f, TextAlign.Center, UiTheme.AccentLight);
        destination.Rect.Pivot = new Vector2(0.5f);
        destination.Shadow = true;

        UiImage card = Panel(screen, "ProgressCard", UiAnchor.Bottom, new Vector2(0, -60), new Vector2(760, 118), UiTheme.Panel.WithAlpha(0.92f), UiTheme.CornerRadius);
        card.Rect.Pivot = new Vector2(0.5f, 1f);
        Panel(card.Object, "BarTrack", UiAnchor.TopLeft, new Vector2(28, 30), new Vector2(620, 14), UiTheme.Track, 7f).BlocksPointer = false;
        UiImage bar = Panel(card.Object, "Bar", UiAnchor.TopLeft, new Vector2(28, 30), new Vector2(620, 14), UiTheme.Accent, 7f);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.BlocksPointer = false;
        Label percent = Label(card.Object, "Percent", "0%", UiAnchor.TopRight, new Vector2(-28, 22), new Vector2(80, 30), UiTheme.BodySize, TextAlign.Right);
        Label tip = Label(card.Object, "Tip", "", UiAnchor.TopLeft, new Vector2(28, 62), new Vector2(704, 40), UiTheme.SmallSize + 2f, TextAlign.Left, UiTheme.TextDim);
        tip.Wrap = true;

        return root.AddComponent<LoadingOverlay>(o =>
        {
            o.Screen = screen;
            o.Bar = bar;
            o.Percent = percent;
            o.Destination = destination;
            o.Tip = tip;
        });
    }
}
