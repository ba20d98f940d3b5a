using Slipstream.Engine.Rendering;

namespace Slipstream.Game.Content;

/// <summary>One rim style of the garage: its design, how many spokes it has and its finish.</summary>
public sealed record CarRim(string Name, RimDesign Design, int Spokes, Color Finish);
