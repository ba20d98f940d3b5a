namespace Slipstream.Game.Art;

/// <summary>The body styles traffic is built from.</summary>
public enum TrafficShape { Saloon, Hatchback, Estate, Suv, Van, Pickup, Taxi, Coupe, Bus, Lorry, BoxTruck, Tanker, Camper, Minibus }
