using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Time;

namespace Slipstream.Game.World.Road;

/// <summary>Slides its object backwards at a quarter of the vehicle controller's speed times the camera's speed factor.</summary>
public sealed class VehicleSpeedSlider : Component
{
    private IVehicleSpeed? _vehicle;

    /// <summary>The follow camera's global speed factor.</summary>
    private static Func<float> _cameraSpeedFactor = () => 1f;

    protected override void OnFrame()
    {
        if (_vehicle is Component c && !c.IsAlive()) _vehicle = null;
        if (_vehicle is null)
        {
            _vehicle = Scene.FindFirst<IVehicleSpeed>();
            return;
        }
        Transform.Translate(new Vector3(0, 0, -1) * Clock.FrameTime * _vehicle.Speed * 0.25f * _cameraSpeedFactor());
    }
}
