namespace Slipstream.Desktop;

/// <summary>The renderer's quality presets, cheapest first.</summary>
public enum RenderQuality { Low, Medium, High }
