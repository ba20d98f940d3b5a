namespace Slipstream.Game.Content;

/// <summary>How a rim style is shaped: its spokes, or a solid face.</summary>
public enum RimDesign { Spokes, Turbine, Dish, Mesh, Split, Disc }
