using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Time;
using Slipstream.Game.Core;

namespace Slipstream.Game.World.Road;

/// <summary>Slides its object backwards at half the player's speed (switched on and off by the wreck sequence).</summary>
public sealed class HalfSpeedSlider : Component
{
    protected override void OnFrame()
    {
        if (GameState.FinishPresentation) return;
        Transform.Translate(new Vector3(0, 0, -1) * Clock.FrameTime * GameState.Speed * 0.5f);
    }
}
