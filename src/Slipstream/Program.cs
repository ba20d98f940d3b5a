using Slipstream;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Storage;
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

if (!options.Headless)
{
    Console.Error.WriteLine("slipstream: no windowed backend is available in this build; run with --headless --frames N.");
    return 2;
}

using ProfileStore profile = options.ProfilePath is null ? ProfileStore.OpenDefault() : ProfileStore.Open(options.ProfilePath);
Profile.Use(profile);

using var host = new GameHost(new HeadlessBackend(), scenes, options.Seed);
host.Start(firstScene);
host.Run(options.Frames ?? long.MaxValue);
Console.WriteLine(host.Summary());
return Log.UnhandledErrors == 0 ? 0 : 1;
