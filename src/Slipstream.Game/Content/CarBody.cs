namespace Slipstream.Game.Content;

/// <summary>Body styles of the player cars' procedural models.</summary>
public enum CarBody { Coupe, Muscle, Roadster, Suv, Supercar, Hatchback, Pickup, Gt }
