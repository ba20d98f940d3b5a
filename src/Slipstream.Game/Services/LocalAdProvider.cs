using Slipstream.Engine.Audio;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Time;

namespace Slipstream.Game.Services;

/// <summary>
/// The advertising service of the desktop build: no network, our own sponsor card. Loads take
/// <see cref="AdSettings.LoadSeconds"/> of real time and fill at <see cref="AdSettings.FillRate"/>. While the card is
/// up it does what a phone does around a full-screen advert: the application is paused, and the game's time and sound
/// stand still until the card closes. Banners are not drawn (every screen keeps its top and bottom-left corners for
/// its own controls); they are loaded, shown and hidden, and say so in the log.
/// </summary>
public sealed class LocalAdProvider : IAdProvider
{
    // Fills are drawn from a sequence of their own, so adverts never shift the game's random draws and a replay
    // with the same seed fills the same loads.
    private const int FillSeed = 7;

    private readonly Slot[] _slots = new Slot[4];
    private readonly SeededRandom _dice = new(FillSeed);
    private readonly SponsorCard _card;
    private readonly Action<AdOutcome> _cardClosed;
    private float _heldTimeScale;
    private bool _heldListenerPause;

    public LocalAdProvider(AdSettings settings)
    {
        Settings = settings;
        _card = SponsorCard.Create();
        _cardClosed = Uncover;
    }

    public event Action<AdOutcome>? Closed;

    public AdSettings Settings { get; }

    public bool IsCovering => _card.IsOpen;

    internal SponsorCard Card => _card;

    public bool IsReady(AdFormat format)
    {
        ref Slot slot = ref Settle(format);
        return slot.State == SlotState.Loaded;
    }

    public void Load(AdFormat format)
    {
        ref Slot slot = ref Settle(format);
        if (slot.State != SlotState.Empty) return;
        slot.State = SlotState.Loading;
        slot.Fills = _dice.NextDouble() < Settings.FillRate;
        slot.ReadyAt = Clock.RealTime + Settings.LoadSeconds;
    }

    public void Show(AdFormat format, AdPlacement? placement)
    {
        ref Slot slot = ref Settle(format);
        if (AdManager.IsBanner(format))
        {
            if (slot.State != SlotState.Loaded || slot.Shown) return;
            slot.Shown = true;
            Log.Info($"ads: {format} shown (banners are not drawn on the desktop)");
            return;
        }
        if (_card.IsOpen)
        {
            Log.Warning($"ads: {format} asked for while the sponsor card is up; ignored.");
            return;
        }
        if (slot.State != SlotState.Loaded)
        {
            Closed?.Invoke(AdOutcome.NotAvailable);
            return;
        }
        slot.State = SlotState.Empty;
        if (_dice.NextDouble() < Settings.FailureRate)
        {
            Log.Info($"ads: {format} failed to play");
            Closed?.Invoke(AdOutcome.Failed);
            return;
        }
        Cover();
        float seconds = format == AdFormat.Interstitial ? Settings.InterstitialSeconds : Settings.VideoSeconds;
        _card.Open(format, placement, seconds, Settings.SkipAfterSeconds, _cardClosed);
    }

    public void Hide(AdFormat format)
    {
        ref Slot slot = ref _slots[(int)format];
        if (!AdManager.IsBanner(format) || !slot.Shown) return;
        slot.Shown = false;
        Log.Info($"ads: {format} hidden");
    }

    public bool IsShown(AdFormat format)
        => AdManager.IsBanner(format) ? _slots[(int)format].Shown : _card.IsOpen && _card.Format == format;

    private void Cover()
    {
        _heldTimeScale = Clock.TimeScale;
        _heldListenerPause = AudioListener.Paused;
        Clock.TimeScale = 0f;
        AudioListener.Paused = true;
        Application.RaisePause(true);
    }

    private void Uncover(AdOutcome outcome)
    {
        Clock.TimeScale = _heldTimeScale;
        AudioListener.Paused = _heldListenerPause;
        Application.RaisePause(false);
        Closed?.Invoke(outcome);
    }

    /// <summary>Finishes a load whose time is up: loaded when it filled, empty again when it did not.</summary>
    private ref Slot Settle(AdFormat format)
    {
        ref Slot slot = ref _slots[(int)format];
        if (slot.State == SlotState.Loading && Clock.RealTime >= slot.ReadyAt)
        {
            slot.State = slot.Fills ? SlotState.Loaded : SlotState.Empty;
            if (!slot.Fills) Log.Info($"ads: no {format} to show (not filled)");
        }
        return ref slot;
    }

    private enum SlotState { Empty, Loading, Loaded }

    private struct Slot
    {
        public SlotState State;
        public bool Fills;
        public bool Shown;
        public double ReadyAt;
    }
}
