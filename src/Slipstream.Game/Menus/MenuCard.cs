using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;

namespace Slipstream.Game.Menus;

/// <summary>
/// One choice on a selection screen (a mode, an environment): its button, the lock badge and price tag shown while it
/// is locked, the badge that says it can be bought now, and the highlight of the chosen one.
/// </summary>
public sealed class MenuCard
{
    public required Button Button { get; init; }
    public SceneObject? Lock { get; init; }
    public SceneObject? PriceTag { get; init; }
    public Label? GoldPrice { get; init; }
    public Label? SilverPrice { get; init; }
    public SceneObject? Affordable { get; init; }

    /// <summary>The tag shown instead of the lock once it is open.</summary>
    public SceneObject? Unlocked { get; init; }
    public UiImage? Glow { get; init; }

    /// <summary>Shows the lock and price tag while locked (the affordable badge when it could be bought now), else the open tag.</summary>
    public void ShowLocked(bool locked, bool affordable = false)
    {
        Lock?.SetActive(locked);
        PriceTag?.SetActive(locked);
        Affordable?.SetActive(locked && affordable);
        Unlocked?.SetActive(!locked);
    }

    public void SetPrice(Content.Price price) => ShowPrice(GoldPrice, SilverPrice, price);

    /// <summary>Shows a price on a gold and a silver amount; a part that costs nothing is left out (unless both do).</summary>
    public static void ShowPrice(Label? gold, Label? silver, Content.Price price)
    {
        Show(gold, price.Gold, price.Silver == 0);
        Show(silver, price.Silver, price.Gold == 0);
    }

    private static void Show(Label? amount, int value, bool onlyPart)
    {
        if (amount is null) return;
        amount.SetNumber(value, NumberFormat.N0, numbers: GameText.Numbers);
        amount.Object.Parent?.SetActive(value > 0 || onlyPart);
    }
}
