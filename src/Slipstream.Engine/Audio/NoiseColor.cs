namespace Slipstream.Engine.Audio;

/// <summary>White noise is flat; brown noise falls 6 dB per octave (a rumble).</summary>
public enum NoiseColor { White, Brown }
