using Slipstream.Engine.Objects;

namespace Slipstream.Game.Hud;

/// <summary>Placeholder of the pause menu's shared flags; the real pause menu replaces it.</summary>
public sealed class GUI_PauseMenu : Component
{
    public static bool gamePaused;
    public static bool pause_;
}
