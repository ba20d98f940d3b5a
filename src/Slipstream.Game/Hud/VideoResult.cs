namespace Slipstream.Game.Hud;

/// <summary>Results of a rewarded video from the video service.</summary>
public enum VideoResult { Failed, Skipped, Finished }
