using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Content;

/// <summary>One colour of the garage's paint palette.</summary>
public sealed record CarPaint(string Name, Color Colour);
