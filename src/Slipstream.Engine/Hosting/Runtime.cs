using Slipstream.Engine.Audio;
using Slipstream.Engine.Input;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;

namespace Slipstream.Engine.Hosting;

/// <summary>An engine subsystem ticked by the frame loop (tweens, interface events, audio mixing).</summary>
public interface IEngineSystem
{
    /// <summary>After the late-frame calls of every frame.</summary>
    void Tick();

    /// <summary>After a scene's objects were destroyed, before the next scene is built.</summary>
    void SceneUnloaded() { }
}

/// <summary>
/// Everything one running game owns: objects, routines, scenes, physics, input, render and audio state, its clock,
/// random source, layer table and profile store. One runtime is current per process at a time (the host makes it
/// current), and the static facades read it: <see cref="Time.Clock"/>, <see cref="GameRandom"/>,
/// <see cref="Slipstream.Engine.Physics.Layers"/>, <see cref="Storage.Profile"/>, <see cref="Scene"/>, <see cref="Controls"/>,
/// <see cref="Application"/>, <see cref="Screen"/>, <see cref="AudioListener"/>, <see cref="PhysicsQuery"/>,
/// <see cref="Tweens.Animate"/> and <see cref="UiNavigation"/>. Game code goes through them, never through
/// <see cref="Current"/>.
/// </summary>
public sealed class Runtime
{
    private static Runtime? _current;
    private readonly List<IEngineSystem> _systems = new();
    private InputBindings _bindings = InputBindings.Defaults();

    /// <summary>A runtime whose random source starts from <paramref name="seed"/>.</summary>
    public Runtime(SceneDirectory scenes, int seed = 1)
    {
        State = EngineState.ForNewRuntime(seed);
        Objects = new ObjectRegistry();
        Routines = new RoutineRunner();
        Scenes = new SceneManager(scenes);
        Physics = new PhysicsWorld();
        Input = new InputState();
        Render = new RenderSettings();
        Audio = new AudioSystem();
        AddSystem(Audio);
    }

    /// <summary>The runtime game code runs in.</summary>
    public static Runtime Current => _current ?? throw new InvalidOperationException("No game runtime is running. Create a GameHost first.");

    public static bool HasCurrent => _current is not null;

    internal static Runtime? CurrentOrNull => _current;

    internal EngineState State { get; }

    /// <summary>Frame count, frame times, time scale and physics step (read through <see cref="Time.Clock"/>).</summary>
    public GameClock Clock => State.Clock;

    /// <summary>The seeded random source (read through <see cref="GameRandom"/>).</summary>
    public RandomSource Random => State.Random;

    /// <summary>Layer names and collision switches (read through <see cref="Slipstream.Engine.Physics.Layers"/>).</summary>
    public LayerTable Layers => State.Layers;

    /// <summary>The player's profile (read through <see cref="Storage.Profile"/>).</summary>
    public ProfileStore Profile
    {
        get => State.Profile;
        set => State.Profile = value;
    }

    public ObjectRegistry Objects { get; }
    public RoutineRunner Routines { get; }
    public SceneManager Scenes { get; }
    public PhysicsWorld Physics { get; }
    public InputState Input { get; }

    /// <summary>
    /// The named actions the game reads (steer, brake, pause, accept, ...), polled from <see cref="Input"/> by the frame
    /// loop. The defaults unless the backend sets the player's own table when it starts.
    /// </summary>
    public InputBindings Bindings
    {
        get => _bindings;
        set => _bindings = value ?? throw new ArgumentNullException(nameof(value));
    }
    public RenderSettings Render { get; }
    public AudioSystem Audio { get; }

    /// <summary>The window, frame pacing, focus and pad options (read through <see cref="Application.Platform"/>); the backend sets its own when it starts.</summary>
    public IPlatformSettings Platform { get; set; } = new HeadlessPlatform();

    /// <summary>The interface's drawing for this frame, filled by the UI system and painted by the backend over the 3D view.</summary>
    public UiDrawList UiDrawList { get; } = new();

    /// <summary>Text measurement in the backend's font (an estimate when headless).</summary>
    public ITextMeasurer TextMeasurer { get; set; } = new ApproximateTextMeasurer();

    /// <summary>Whether the window has focus (always true headless).</summary>
    public bool Focused { get; internal set; } = true;

    /// <summary>Whether the application is paused by the platform (focus loss, a full-screen advert).</summary>
    public bool ApplicationPaused { get; internal set; }

    /// <summary>
    /// Pauses or resumes the application as the platform would, for game code that stands in for it (an advert that
    /// covers the window). Live components get their pause call at once; nothing happens when the state is unchanged.
    /// </summary>
    public void RaiseApplicationPause(bool paused) => PauseNotifier?.Invoke(paused);

    /// <summary>The host's pause notification, which <see cref="RaiseApplicationPause"/> goes through.</summary>
    internal Action<bool>? PauseNotifier { get; set; }

    /// <summary>How long a quit waits for the profile to save before it asks the player; the window is still open.</summary>
    public static readonly TimeSpan QuitFlushTimeout = TimeSpan.FromSeconds(1.5);

    private bool _quitUnsaved;
    private bool _quitConfirmed;

    /// <summary>Set by <see cref="RequestQuit"/>; the frame loop stops after the current frame once the profile is saved.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the application to close after this frame (a quit button, the window's close button).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Closes after this frame even though changes to the profile could not be saved (the player chose to).</summary>
    public void QuitWithoutSaving()
    {
        _quitUnsaved = true;
        QuitRequested = true;
    }

    /// <summary>
    /// Raised, with the profile's reason in plain words, instead of quitting when the profile could not save every
    /// change in time; the game asks the player whether to retry (<see cref="RequestQuit"/> again) or to
    /// <see cref="QuitWithoutSaving"/>. With no handler the quit goes ahead and the store names the lost changes in the log.
    /// </summary>
    public event Action<string>? QuitHeldBack;

    /// <summary>
    /// The frame loop's check of a quit request, while the window is still open: the profile saves what it holds
    /// (waiting at most <see cref="QuitFlushTimeout"/>); when it cannot and someone listens to <see cref="QuitHeldBack"/>,
    /// the quit is held back and the request cleared. True when the game may close.
    /// </summary>
    internal bool ConfirmQuit()
    {
        if (_quitConfirmed) return true;
        ProfileStore store = Profile;
        if (!_quitUnsaved && QuitHeldBack is { } ask && store.IsPersistent && !store.Flush(QuitFlushTimeout))
        {
            string reason = store.SaveFailure ?? "saving is taking too long";
            Log.Warning($"Quit: {store.UnsavedCount} change(s) to the profile are not saved yet ({reason}); the player is asked first.");
            QuitRequested = false;
            ask(reason);
            return false;
        }
        _quitConfirmed = true;
        return true;
    }

    public IReadOnlyList<IEngineSystem> Systems => _systems;

    public void AddSystem(IEngineSystem system)
    {
        if (!_systems.Contains(system)) _systems.Add(system);
    }

    public T? GetSystem<T>() where T : class, IEngineSystem
    {
        foreach (IEngineSystem s in _systems) if (s is T t) return t;
        return null;
    }

    internal void MakeCurrent() => _current = this;

    internal void Retire()
    {
        if (_current == this) _current = null;
    }

    internal void TickSystems()
    {
        for (int i = 0; i < _systems.Count; i++)
        {
            try { _systems[i].Tick(); }
            catch (Exception e) { Log.Unhandled(e, $"system {_systems[i].GetType().Name}"); }
        }
    }

    /// <summary>Destroys the scene's objects and resets per-scene state before another scene is built.</summary>
    internal void UnloadScene()
    {
        Objects.DestroySceneObjects();
        Render.ResetToDefaults();
        foreach (IEngineSystem s in _systems)
        {
            try { s.SceneUnloaded(); }
            catch (Exception e) { Log.Unhandled(e, $"system {s.GetType().Name} unloading"); }
        }
    }
}
