using Slipstream.Engine.Scenes;
using Slipstream.Game.Scenes.Demos;

namespace Slipstream.Game.Scenes;

/// <summary>Every scene of the game by build index.</summary>
public static class GameScenes
{
    public const int StartUp = 0;
    public const int MainMenu = 1;
    public const int Driving = 2;
    public const int EngineDemo = 92;

    public static SceneDirectory CreateDirectory()
    {
        var directory = new SceneDirectory();
        directory.Add(StartUp, new StartUpScene());
        directory.Add(MainMenu, new MainMenuScene());
        directory.Add(Driving, new DrivingScene());
        directory.Add(EngineDemo, new EngineDemoScene());
        directory.Add(ShowcaseScene.BuildIndex, new ShowcaseScene());
        directory.Add(91, new UiGalleryScene());
        directory.Add(HudPreviewScene.BuildIndex, new HudPreviewScene());
        directory.Add(PolicePreviewScene.BuildIndex, new PolicePreviewScene());
        return directory;
    }

    /// <summary>Demo and preview scenes (the showcase, the galleries, the interface walk) sit at 90 and above.</summary>
    public const int FirstDemo = 90;

    /// <summary>Whether a build index is a demo scene rather than a scene of the game.</summary>
    public static bool IsDemo(int index) => index >= FirstDemo;

    /// <summary>The start-up scene when the game has one, else the lowest index.</summary>
    public static int DefaultScene(SceneDirectory directory)
        => directory.Contains(StartUp) ? StartUp : directory.Indices.First();
}
