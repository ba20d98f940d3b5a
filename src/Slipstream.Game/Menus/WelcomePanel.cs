using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>The welcome shown once a new player has a name and an avatar; its Start button lets them into the menu.</summary>
public sealed class WelcomePanel : Component
{
    public MenuDialog? Dialog { get; set; }
    public Label? Greeting { get; set; }
    public TopBar? TopBar { get; set; }

    public void Show()
    {
        if (Greeting is not null) Greeting.Text = GameText.Format("menu.welcome.greeting", PlayerName.Clean(Profile.GetString(ProfileKeys.PlayerName)).ToUpperInvariant());
        Dialog?.Show();
    }

    public void StartGameButton()
    {
        Dialog?.Hide();
        if (TopBar.IsAlive()) TopBar.ResetStats();
    }
}
