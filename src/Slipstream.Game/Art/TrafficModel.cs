using System.Numerics;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Art;

/// <summary>The shared meshes of one traffic kind and where its wheels go.</summary>
public sealed record TrafficModel(
    TrafficShape Shape, Vector3 Size, Mesh Body, Mesh HeadLights, Mesh TailLights, Mesh IndicatorLeft, Mesh IndicatorRight,
    Mesh Wheel, Vector3[] WheelPositions, float WheelRadius);
