using Slipstream;
using Slipstream.Desktop;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
using Slipstream.Game.Sound;
using Slipstream.Game.Core;
using Slipstream.Game.Scenes;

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

// The menus choose the environment and weather of a run; these options stand in for them.
if (options.Environment is int environment) GameState.Environment = environment;
GameState.IsRaining = options.Rain;

GameConfig.Use(GameConfig.Load());
using ProfileStore profile = options.ProfilePath is null ? ProfileStore.OpenDefault() : ProfileStore.Open(options.ProfilePath);
Profile.Use(profile);

if (!options.Headless) return RunWindowed(options, scenes, firstScene);

using (var host = new GameHost(WithAutopilot(new HeadlessBackend(), options), scenes, options.Seed))
{
    host.Start(firstScene);
    host.Run(options.Frames ?? long.MaxValue);
    Console.WriteLine(host.Summary());
}
return Log.UnhandledErrors == 0 ? 0 : 1;

static int RunWindowed(CommandLine options, SceneDirectory scenes, int firstScene)
{
    // raylib crashes without a display, so this is checked before any window call.
    if (!DesktopBackend.HasDisplay(out string why))
    {
        Console.Error.WriteLine($"slipstream: {why}");
        return 2;
    }
    // The synthesised clips are ready by the time a scene asks for them.
    SoundBank.PrepareInBackground();
    GameSounds.PrepareInBackground();
    bool smoke = options.Frames is not null;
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
    };
    try
    {
        using var host = new GameHost(WithAutopilot(backend, options), scenes, options.Seed);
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

static IBackend WithAutopilot(IBackend backend, CommandLine options) => options.Autopilot ? new AutopilotBackend(backend) : backend;
