using System.Text;
using Slipstream;
using Slipstream.Desktop;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Input;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Game.Sound;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;
using Slipstream.Game.Services;

CommandLine? options = CommandLine.Parse(args, out string? error);
if (options is null)
{
    Console.Error.WriteLine($"slipstream: {error}");
    Console.Error.WriteLine("Try 'slipstream --help'.");
    return 64;
}
if (options.Help)
{
    Console.WriteLine(CommandLine.Usage);
    return 0;
}

SceneDirectory scenes = GameScenes.CreateDirectory();
int firstScene = options.Scene ?? GameScenes.DefaultScene(scenes);
if (!scenes.Contains(firstScene))
{
    Console.Error.WriteLine($"slipstream: there is no scene {firstScene}. Scenes: {string.Join(", ", scenes.Indices)}.");
    return 64;
}

// A recording to play is read whole before anything starts, so a bad line stops the run with its line number.
InputRecording? replay = null;
if (options.InputPath is string inputPath)
{
    try { replay = InputRecording.Load(inputPath); }
    catch (InputRecordingException e)
    {
        Console.Error.WriteLine($"slipstream: {inputPath}:{e.Line}: {e.Reason}");
        return 2;
    }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
    {
        Console.Error.WriteLine($"slipstream: the input file {inputPath} cannot be read ({e.Message.TrimEnd('.')}).");
        return 2;
    }
    if (options.Headless && options.Frames is null && replay.EndFrame is null)
    {
        Console.Error.WriteLine($"slipstream: {inputPath} has no 'end' line, so it does not say when the run stops; give --frames N.");
        return 2;
    }
}

// raylib crashes without a display, so this is checked before any window call.
if (!options.Headless && !DesktopBackend.HasDisplay(out string why))
{
    Console.Error.WriteLine($"slipstream: {why}");
    return 2;
}

TextWriter? recording = null;
if (options.RecordPath is string recordPath)
{
    try { recording = new StreamWriter(recordPath, append: false, new UTF8Encoding(false)); }
    catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
    {
        Console.Error.WriteLine($"slipstream: the recording cannot be written to {recordPath} ({e.Message.TrimEnd('.')}).");
        return 2;
    }
}

// The menus choose the environment and weather of a run; these options stand in for them.
if (options.Environment is int environment) GameState.Environment = environment;
GameState.IsRaining = options.Rain;

GameConfig.Use(GameConfig.Load());
// A demo scene started without --profile never opens the player's profile: it runs on one in memory. Any other
// profile opens on a worker: a window takes far longer to open, and nothing reads the profile before it is up.
string? profilePath = options.ProfilePath;
Task<ProfileStore> opening = profilePath is not null ? Task.Run(() => ProfileStore.Open(profilePath))
    : GameScenes.IsDemo(firstScene) ? Task.FromResult(ProfileStore.InMemory()) : Task.Run(ProfileStore.OpenDefault);
if (!options.Headless)
{
    // The start-up scene's music is the one clip its first frame waits for: it is built from the start, on one worker.
    _ = Task.Run(() => SoundBank.Find(SoundBank.MusicMenuName));
    try { return RunWindowed(options, scenes, firstScene, replay, recording, opening); }
    finally { opening.Result.Dispose(); }
}

using ProfileStore profile = opening.Result;
Profile.Use(profile);

using (var host = new GameHost(Decorate(new HeadlessBackend(), options, firstScene, replay, recording), scenes, options.Seed))
{
    host.Start(firstScene);
    host.Run(options.Frames ?? long.MaxValue);
    Console.WriteLine(host.Summary());
}
return Log.UnhandledErrors == 0 ? 0 : 1;

static int RunWindowed(CommandLine options, SceneDirectory scenes, int firstScene, InputRecording? replay, TextWriter? recording, Task<ProfileStore> opening)
{
    bool smoke = options.Frames is not null;
    // A player's session records analytics and opens links in the desktop's programs; timed runs do neither.
    if (!smoke) { Analytics.Start(GameConfig.Current); Links.UseDesktopOpener(); }
    string settingsPath = DesktopSettings.DefaultPath;
    // Timed runs use the default window and controls, whatever the player's settings, and leave those files alone.
    DesktopSettings settings = smoke ? new DesktopSettings() : DesktopSettings.Load(settingsPath);
    if (options.WindowSize is var (width, height))
    {
        settings.Width = width;
        settings.Height = height;
        if (settings.Sanitised().Width != width || settings.Height != height)
            Console.Error.WriteLine($"slipstream: --size {width}x{height} is outside what the window allows ({DesktopSettings.MinWidth}x{DesktopSettings.MinHeight} to {DesktopSettings.MaxWidth}x{DesktopSettings.MaxHeight}); it opens at {settings.Width}x{settings.Height}.");
    }
    var backend = new DesktopBackend(settings, smoke ? null : settingsPath)
    {
        ControlsPath = smoke ? null : StoragePaths.ControlsPath,
        Uncapped = smoke,
        ScreenshotPath = options.ScreenshotPath is null ? null : Path.GetFullPath(options.ScreenshotPath),
        ScreenshotFrame = options.Frames ?? 0,
        // Once the window is up (the longest wait of a start, which work on other threads would only slow): the
        // profile opened meanwhile comes into use, and the synthesised clips start being built on workers, most of
        // them ready before a scene asks for them.
        WindowOpened = () =>
        {
            Profile.Use(opening.Result);
            SoundBank.PrepareInBackground();
            GameSounds.PrepareInBackground();
        },
    };
    try
    {
        using var host = new GameHost(Decorate(backend, options, firstScene, replay, recording), scenes, options.Seed);
        host.Start(firstScene);
        host.Run(options.Frames ?? long.MaxValue);
        if (smoke) Console.WriteLine(host.Summary());
    }
    catch (InvalidOperationException e)
    {
        Console.Error.WriteLine($"slipstream: {e.Message}");
        return 1;
    }
    if (options.ScreenshotPath is not null && !backend.ScreenshotSaved)
    {
        Console.Error.WriteLine($"slipstream: the screenshot could not be saved to {options.ScreenshotPath}.");
        return 1;
    }
    return Log.UnhandledErrors == 0 ? 0 : 1;
}

// The platform's input, replaced by a recording (--input), driven over by the autopilot (--autopilot), written down
// (--record), in that order: a recording holds what the game saw.
static IBackend Decorate(IBackend backend, CommandLine options, int firstScene, InputRecording? replay, TextWriter? recording)
{
    if (replay is not null) backend = new InputReplay(backend, replay);
    if (options.Autopilot) backend = new AutopilotBackend(backend);
    if (recording is not null) backend = new InputRecorder(backend, recording, RecordedWith(options, firstScene));
    return backend;
}

// The options a replay needs to repeat the session: the same scene and seed (and profile), the autopilot if it drove.
static string RecordedWith(CommandLine options, int firstScene)
{
    var line = new StringBuilder($"recorded with --scene {firstScene} --seed {options.Seed}");
    if (options.Autopilot) line.Append(" --autopilot");
    if (options.Environment is int env) line.Append($" --env {env}");
    if (options.Rain) line.Append(" --rain");
    if (options.Headless) line.Append(" --headless");
    return line.ToString();
}
