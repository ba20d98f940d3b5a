using Slipstream.Engine.UI;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// One upgrade on the garage's upgrades panel: its three level pips, what the next level adds, and the button that
/// buys it, captioned with the price (MAX at the top level).
/// </summary>
public sealed class GarageUpgradeRow
{
    // The categories as the profile keys end ("Mustang" + "Speed").
    public const string Acceleration = "Acc";
    public const string Speed = "Speed";
    public const string Brakes = "Brakes";

    public required string Category { get; init; }
    public required UiImage[] Pips { get; init; }
    public required Button Button { get; init; }
    public Label? Gain { get; init; }

    /// <summary>Pip i lights while i is below the level; below the top level the button shows the next level's price.</summary>
    public void Show(int level, IReadOnlyList<int> prices, string gain)
    {
        for (int i = 0; i < Pips.Length; i++) Pips[i].Color = i < level ? UiTheme.Accent : UiTheme.Track;
        bool more = level < prices.Count;
        if (Button.Label is { } price)
        {
            if (more) price.SetNumber(prices[Math.Max(0, level)], NumberFormat.N0, numbers: GameText.Numbers);
            else price.Text = GameText.Get("garage.upgrade.max");
        }
        Button.Icon = more ? UiIcon.Coin : UiIcon.None;
        Button.Interactable = more;
        if (Gain is not null) Gain.Text = more ? gain : GameText.Get("garage.upgrade.fully_upgraded");
    }
}
