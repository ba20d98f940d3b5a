using System.Numerics;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Art;

/// <summary>The shared meshes of one traffic kind and where its wheels go.</summary>
public sealed record TrafficModel(
    TrafficShape shape, Vector3 size, Mesh body, Mesh headLights, Mesh tailLights, Mesh indicatorLeft, Mesh indicatorRight,
    Mesh wheel, Vector3[] wheelPositions, float wheelRadius);
