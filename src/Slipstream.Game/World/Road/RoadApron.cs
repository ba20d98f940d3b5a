using Slipstream.Engine.Objects;
using Slipstream.Engine.Scenes;
using Slipstream.Game.Art;
using Slipstream.Game.Core;

namespace Slipstream.Game.World.Road;

/// <summary>
/// The stretch of desert road behind the start. The desert ring begins at z = 0, where the cars spawn, so a car
/// standing there would hang off its end; this fixed segment lies behind it. It carries no recycling trigger and
/// the forest rings, which already reach back past the start, need none.
/// </summary>
public sealed class RoadApron : Component
{
    protected override void OnFirstFrame()
    {
        int env = GameState.Environment;
        if (HighwayLayout.IsForest(env))
        {
            Object.SetActive(false);
            return;
        }
        SceneObject segment = RoadSegmentTemplates.Segment(env is 3 ? 3 : 1, 0).InstantiateInPlace(Transform);
        if (segment.Transform.Find("RoadPoolCollider") is { } trigger) Scene.Destroy(trigger.Object);
    }
}
