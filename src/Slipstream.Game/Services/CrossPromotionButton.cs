using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;

namespace Slipstream.Game.Services;

/// <summary>
/// The cycling promotion button: it keeps its own look for the first <see cref="GameSeconds"/> of real time after it
/// is shown, then shows the promoted games in turn (1, 2, 0, 1, ...), one every <see cref="GameSeconds"/>. Pressing
/// it opens the page of the game whose index it holds. It reports nothing.
/// </summary>
public sealed class CrossPromotionButton : Component
{
    public const float GameSeconds = 5f;

    private Routine? _cycle;

    public IReadOnlyList<PromotedGame> Games { get; set; } = CrossPromotionGames.Shared.Button;
    public Label? Caption { get; set; }
    public UiImage? Swatch { get; set; }

    /// <summary>The game the button opens.</summary>
    public int GameIndex { get; private set; }

    protected override void OnEnabled()
    {
        StopRoutine(_cycle);
        _cycle = StartRoutine(Cycle());
    }

    protected override void OnDisabled()
    {
        StopRoutine(_cycle);
        _cycle = null;
    }

    private IEnumerator<Wait> Cycle()
    {
        while (true)
        {
            yield return Wait.RealSeconds(GameSeconds);
            GameIndex = GameIndex >= Games.Count - 1 ? 0 : GameIndex + 1;
            if (GameIndex >= Games.Count) continue;
            PromotedGame game = Games[GameIndex];
            if (Caption is not null) Caption.Text = game.Title;
            if (Swatch is not null) Swatch.Color = game.Colour;
        }
    }

    public void InAppPromotion()
    {
        if (GameIndex >= 0 && GameIndex < Games.Count) Links.Open(Games[GameIndex].Link);
    }
}
