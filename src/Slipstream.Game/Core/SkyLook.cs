using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Core;

/// <summary>A sky of the driving scene: its colour overhead and at the horizon.</summary>
public sealed record SkyLook(string Name, Color Top, Color Horizon);
