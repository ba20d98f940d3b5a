using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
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
        WorldLinks.Player = () => PlayerCar.Current.IsAlive() && PlayerCar.Current.Object.ActiveInHierarchy ? PlayerCar.Current.Transform : byTag();
        WorldLinks.GameStarted = () => !SessionController.Current.IsAlive() || SessionController.RunStarted;
        WorldLinks.CameraStart = () => !SessionController.Current.IsAlive() || SessionController.ControlsLive;
        WorldLinks.PlayerCrashed = () => PlayerCar.Current.IsAlive() && PlayerCar.Crashed;
        WorldLinks.GetNitro = () => DrivingInput.Nitrous;
        WorldLinks.SetNitro = v => DrivingInput.Nitrous = v;
        WorldLinks.GetBonusCoins = () => PlayerCar.BonusCoins;
        WorldLinks.SetBonusCoins = v => PlayerCar.BonusCoins = v;
        WorldLinks.PushPlayer = a =>
        {
            if (PlayerCar.Current.IsAlive()) PlayerCar.Current.Body?.AddRelativeForce(new Vector3(0, 0, a), ForceKind.Acceleration);
        };
        WorldLinks.PlaySound = name =>
        {
            if (AudioManager.Current.IsAlive()) AudioManager.Current.PlayClip(AudioManager.Current.ClipNamed(name));
        };
        WorldLinks.ApplyDamageUpdate = () =>
        {
            if (Dashboard.Current.IsAlive()) Dashboard.Current.ShowDamage();
        };
    }
}
