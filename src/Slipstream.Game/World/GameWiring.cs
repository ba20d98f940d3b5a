using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Sound;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.World;

/// <summary>
/// Points the world's links at the driving scene's controllers: the player vehicle handler, the session controller,
/// the input manager's boost meter and the dashboard. Where a controller is absent the world's defaults stand.
/// </summary>
public static class GameWiring
{
    public static void Apply()
    {
        Func<Transform?> byTag = WorldLinks.Player;
        WorldLinks.Player = () => PlayerHandler.instance.IsAlive() && PlayerHandler.instance.Object.ActiveInHierarchy ? PlayerHandler.instance.Transform : byTag();
        WorldLinks.GameStarted = () => !GameplayHandler.instance.IsAlive() || GameplayHandler.gameStarted;
        WorldLinks.CameraStart = () => !GameplayHandler.instance.IsAlive() || GameplayHandler.cameraStart;
        WorldLinks.PlayerCrashed = () => PlayerHandler.instance.IsAlive() && PlayerHandler.collisionOccured;
        WorldLinks.GetNitro = () => MyInputManager.nosInput;
        WorldLinks.SetNitro = v => MyInputManager.nosInput = v;
        WorldLinks.GetBonusCoins = () => PlayerHandler.bonusCoinsCounter;
        WorldLinks.SetBonusCoins = v => PlayerHandler.bonusCoinsCounter = v;
        WorldLinks.PushPlayer = a =>
        {
            if (PlayerHandler.instance.IsAlive()) PlayerHandler.instance.rigid?.AddRelativeForce(new Vector3(0, 0, a), ForceKind.Acceleration);
        };
        WorldLinks.SystemMemoryMb = () => SystemMemory.Megabytes;
        WorldLinks.PlaySound = name =>
        {
            if (audiomanager.instance.IsAlive()) audiomanager.instance.play_audio(audiomanager.instance.ClipNamed(name));
        };
        WorldLinks.ApplyDamageUpdate = () =>
        {
            if (GUI_DashboardDisplay.intance.IsAlive()) GUI_DashboardDisplay.intance.damage_done();
        };
    }
}
