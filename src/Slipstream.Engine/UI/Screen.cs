using System.Numerics;
using Slipstream.Engine.Hosting;

namespace Slipstream.Engine.UI;

/// <summary>The running game's window as drawing code sees it: its size, this frame's interface drawing, text measure.</summary>
public static class Screen
{
    /// <summary>Window size in pixels.</summary>
    public static Vector2 Size => Runtime.Current.Input.ScreenSize;

    /// <summary>This frame's interface drawing, painted over the 3D view after the late calls.</summary>
    public static UiDrawList DrawList => Runtime.Current.UiDrawList;

    /// <summary>Width and height in pixels of one line of text at a font size, in the backend's font (an estimate headless).</summary>
    public static Vector2 MeasureText(ReadOnlySpan<char> text, float fontSize) => Runtime.Current.TextMeasurer.Measure(text, fontSize);
}
