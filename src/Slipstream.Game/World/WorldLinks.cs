using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Game.World.Pickups;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.World;

/// <summary>
/// What the road, traffic and pickups need to know about the rest of a run (the player car, the session's phase, the
/// dashboard, the chase controller). The driving scene fills these in; each has a safe default so the world also runs
/// on its own (the benchmark, the tests, a scene without a session controller).
/// </summary>
public static class WorldLinks
{
    private static Transform? _cachedPlayer;

    /// <summary>The player car's transform, or null. Default: the first active object tagged "Player".</summary>
    public static Func<Transform?> Player { get; set; } = FindPlayerByTag;

    /// <summary>The player has control (the session's "game started"). Default: true.</summary>
    public static Func<bool> GameStarted { get; set; } = () => true;

    /// <summary>The follow camera follows the car (the session's "camera start"). Default: true.</summary>
    public static Func<bool> CameraStart { get; set; } = () => true;

    /// <summary>The player car has crashed (no pickups are taken then). Default: false.</summary>
    public static Func<bool> PlayerCrashed { get; set; } = () => false;

    /// <summary>Called when the traffic disabler has emptied the road, with the player's transform (chase reward).</summary>
    public static Action<Transform>? ChaseReward { get; set; }

    /// <summary>Re-arms the police trigger ahead of the player once the reward pack is collected.</summary>
    public static Action? ResetPoliceTrigger { get; set; }

    // Pickup effects handed to the player's side of the game.
    /// <summary>The boost meter (0..1) the nitro bottles fill. Default: a meter of the world's own.</summary>
    public static Func<float> GetNitro { get; set; } = () => _nitro;
    public static Action<float> SetNitro { get; set; } = v => _nitro = v;
    /// <summary>The run's bonus-coin counter. Default: a counter of the world's own.</summary>
    public static Func<int> GetBonusCoins { get; set; } = () => _bonusCoins;
    public static Action<int> SetBonusCoins { get; set; } = v => _bonusCoins = v;
    private static float _nitro;
    private static int _bonusCoins;
    public static Action<int>? SetBoostColour { get; set; }
    public static Action<string>? PlaySound { get; set; }
    /// <summary>Pushes the player car forward with an acceleration along its own z.</summary>
    public static Action<float>? PushPlayer { get; set; }
    /// <summary>Dashboard health (0..1) and its damage update.</summary>
    public static Func<float> Health { get; set; } = () => 1f;
    public static Action? ApplyDamageUpdate { get; set; }
    public static Action? ShowBonusCoinPopup { get; private set; }
    /// <summary>Follow-camera field of view target and rate.</summary>
    public static Action<float, float>? SetCameraFov { get; private set; }

    /// <summary>Back to the defaults (each driving scene and each test starts from here).</summary>
    public static void Reset()
    {
        // A new runtime (a test, a second host) must not see the controllers of an old one.
        BoostCoins.Current = null;
        Train.Current = null;
        TrafficPool.Forget();
        TrafficCar.ForgetShown();
        _cachedPlayer = null;
        Player = FindPlayerByTag;
        GameStarted = () => true;
        CameraStart = () => true;
        PlayerCrashed = () => false;
        ChaseReward = null;
        ResetPoliceTrigger = null;
        _nitro = 0f;
        _bonusCoins = 0;
        GetNitro = () => _nitro;
        SetNitro = v => _nitro = v;
        GetBonusCoins = () => _bonusCoins;
        SetBonusCoins = v => _bonusCoins = v;
        SetBoostColour = null;
        PlaySound = null;
        PushPlayer = null;
        Health = () => 1f;
        ApplyDamageUpdate = null;
        ShowBonusCoinPopup = null;
        SetCameraFov = null;
    }

    private static Transform? FindPlayerByTag()
    {
        if (_cachedPlayer is not null && _cachedPlayer.Object.IsAlive() && _cachedPlayer.Object.ActiveInHierarchy) return _cachedPlayer;
        _cachedPlayer = Scene.FindWithTag("Player")?.Transform;
        return _cachedPlayer;
    }
}
