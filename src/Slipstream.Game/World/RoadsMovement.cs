using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;

namespace Slipstream.Game.World;

/// <summary>Slides its object backwards at a quarter of the vehicle controller's speed times the camera's speed factor.</summary>
public sealed class RoadsMovement : Component
{
    private IVehicleSpeed? thisPlayer;

    /// <summary>The follow camera's global speed factor.</summary>
    private static Func<float> CameraSpeedFactor = () => 1f;

    protected override void OnFrame()
    {
        if (thisPlayer is Component c && !c.IsAlive()) thisPlayer = null;
        if (thisPlayer is null)
        {
            thisPlayer = Scene.FindFirst<IVehicleSpeed>();
            return;
        }
        Transform.Translate(new Vector3(0, 0, -1) * Clock.FrameTime * thisPlayer.speed * 0.25f * CameraSpeedFactor());
    }
}
