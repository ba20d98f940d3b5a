using Slipstream.Engine.Maths;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Storage;
using Slipstream.Engine.Time;

namespace Slipstream.Engine.Hosting;

/// <summary>
/// What the static facades (<see cref="Clock"/>, <see cref="GameRandom"/>, <see cref="Layers"/>, <see cref="Profile"/>)
/// read: the clock, the random source, the layer table and the profile store of one runtime. Every runtime has its
/// own, so two hosts never see each other's. While no runtime is current the facades read a standby set; the next
/// runtime takes over only its profile store (handed over with <see cref="Profile.Use"/> before the host is made) and
/// starts everything else afresh.
/// </summary>
internal sealed class EngineState
{
    private static EngineState? _standby;
    private ProfileStore? _profile;

    private EngineState(int seed, ProfileStore? profile)
    {
        Random = new RandomSource(seed);
        _profile = profile;
    }

    /// <summary>The current runtime's state, or the standby set while none is current.</summary>
    public static EngineState Current => Runtime.CurrentOrNull?.State ?? (_standby ??= new EngineState(1, null));

    public GameClock Clock { get; } = new();
    public RandomSource Random { get; }
    public LayerTable Layers { get; } = new();

    /// <summary>The profile store in use; a fresh one in memory until one is handed over.</summary>
    public ProfileStore Profile
    {
        get => _profile ??= ProfileStore.InMemory();
        set => _profile = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>A new runtime's state: seeded, with the profile store handed over while no runtime was current (if any).</summary>
    public static EngineState ForNewRuntime(int seed)
    {
        ProfileStore? handedOver = _standby?._profile;
        _standby = null;
        return new EngineState(seed, handedOver);
    }
}
