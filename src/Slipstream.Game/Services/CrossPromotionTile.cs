using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.Time;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;

namespace Slipstream.Game.Services;

/// <summary>
/// The rotating promotion tile: one promoted game at a time, the next every <see cref="SlotSeconds"/> of real time
/// (slots 0 to 5, then 0 again). Pressing it opens the shown game's page and reports the press with the slot's
/// analytics prefix followed by the game's version; a slot without a prefix reports nothing. Hidden and shown again,
/// it starts over at the slot it was on, for a full turn.
/// </summary>
public sealed class CrossPromotionTile : Component
{
    public const float SlotSeconds = 4f;

    private Routine? _rotation;

    public IReadOnlyList<PromotedGame> Games { get; set; } = CrossPromotionGames.Shared.Tile;
    public Label? Title { get; set; }
    public Label? Tagline { get; set; }
    public UiImage? Swatch { get; set; }

    /// <summary>The slot on show.</summary>
    public int Slot { get; private set; }

    protected override void OnEnabled()
    {
        StopRoutine(_rotation);
        _rotation = StartRoutine(Rotate());
    }

    protected override void OnDisabled()
    {
        StopRoutine(_rotation);
        _rotation = null;
    }

    private IEnumerator<Wait> Rotate()
    {
        while (true)
        {
            Show(Slot);
            yield return Wait.RealSeconds(SlotSeconds);
            Slot = Slot < Games.Count - 1 ? Slot + 1 : 0;
        }
    }

    private void Show(int slot)
    {
        if (slot < 0 || slot >= Games.Count) return;
        PromotedGame game = Games[slot];
        if (Title is not null) Title.Text = game.Title;
        if (Tagline is not null) Tagline.Text = game.Tagline;
        if (Swatch is not null) Swatch.Color = game.Colour;
    }

    /// <summary>The tile's button: the shown game's page, and its event.</summary>
    public void OpenLink()
    {
        if (Slot < 0 || Slot >= Games.Count) return;
        PromotedGame game = Games[Slot];
        Links.Open(game.Link);
        if (game.EventPrefix.Length > 0) Analytics.Send(game.EventPrefix + " " + GameVersion.Number);
    }
}
