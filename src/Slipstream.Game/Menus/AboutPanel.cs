/*
 * Copies saved profile values into the card's labels whenever the dialog raises Shown, so nothing
 * is cached between openings. Each control is optional, and a missing one is skipped.
 */
using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// The player's card on the credits ("credits_panel"): avatar, name and the lifetime figures, read each time the
/// credits open, with a way on to the full statistics.
/// </summary>
public sealed class AboutPanel : Component
{
    public MenuDialog? Dialog { get; set; }
    public MenuDialog? Statistics { get; set; }
    public Credits? Credits { get; set; }
    public UiImage? Avatar { get; set; }
    public Label? PlayerName { get; set; }
    public Label? Distance { get; set; }
    public Label? Overtakes { get; set; }
    public Label? Score { get; set; }
    public Label? Coins { get; set; }

    protected override void OnCreated()
    {
        // Dialog has to be assigned before this runs, as a dialog set later is never subscribed
        // to.
        if (Dialog is not null) Dialog.Shown += Refresh;
    }

    protected override void OnDestroyed()
    {
        // Detaches the handler so that the dialog can't call into a destroyed panel.
        if (Dialog is not null) Dialog.Shown -= Refresh;
    }

    public void Refresh()
    {
        // Paint clamps the index: with six pictures, a stored 6 shows picture 0.
        if (Avatar is not null) Avatars.Paint(Avatar, Profile.GetInt(ProfileKeys.Avatar));
        // The qualifier is needed because the label property PlayerName hides the class of that
        // name.
        if (PlayerName is not null) PlayerName.Text = Menus.PlayerName.Clean(Profile.GetString(ProfileKeys.PlayerName));
        if (Distance is not null) Distance.Text = GameText.Format("stats.line.distance", Profile.GetFloat(ProfileKeys.StatsTotalDistance));
        if (Overtakes is not null) Overtakes.Text = GameText.Format("stats.line.overtakes", Wallet.Read(ProfileKeys.StatsTotalOvertakes));
        if (Score is not null) Score.Text = GameText.Format("stats.line.score", Profile.GetFloat(ProfileKeys.StatsTotalScore));
        if (Coins is not null) Coins.Text = GameText.Format("stats.line.gold", Wallet.Read(ProfileKeys.StatsTotalGold));
    }

    public void ShowStatistics() => Statistics?.Show();
}
