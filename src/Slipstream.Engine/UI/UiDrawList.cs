using System.Numerics;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.UI;

public enum UiCommandKind { FillRect, StrokeRect, Text, Triangle, Circle, Ring, Line, Texture, PushClip, PopClip }

public enum TextAlign { Left, Center, Right }

/// <summary>One drawing command of the interface, in window pixels (y down).</summary>
public struct UiCommand
{
    public UiCommandKind Kind;
    /// <summary>Rectangle of rects, clips, textures and text boxes.</summary>
    public Vector2 Position;
    public Vector2 Size;
    public Color Color;
    /// <summary>Corner radius (rects), thickness (stroke, line, ring), font size (text).</summary>
    public float A;
    /// <summary>Rotation in degrees, clockwise on screen, about <see cref="Pivot"/> (rects, textures); ring start angle.</summary>
    public float B;
    /// <summary>Ring end angle in degrees; text outline/shadow strength.</summary>
    public float C;
    /// <summary>The point rotation turns about, in window pixels.</summary>
    public Vector2 Pivot;
    /// <summary>Triangle and line points.</summary>
    public Vector2 P0, P1, P2;
    /// <summary>The characters of a text draw (a string's or a label's reused buffer; valid until the list is cleared).</summary>
    public ReadOnlyMemory<char> Text;
    public TextAlign Align;
    /// <summary>Texture handle (<see cref="UiTexture.Id"/>) for texture draws.</summary>
    public int TextureId;
    /// <summary>Source rectangle in 0..1 texture space for texture draws (fill amounts crop it).</summary>
    public Vector4 Source;
}

/// <summary>
/// What the interface draws this frame, in order. The UI system fills it; the backend paints it after the 3D view.
/// Reused every frame: <see cref="Clear"/> keeps the storage, so steady-state frames allocate nothing.
/// </summary>
public sealed class UiDrawList
{
    private UiCommand[] _commands = new UiCommand[256];

    public int Count { get; private set; }

    /// <summary>Counts <see cref="Clear"/> calls, so a writer can tell whether its last frame's drawing was painted and cleared.</summary>
    public int Clears { get; private set; }

    public ref readonly UiCommand this[int index] => ref _commands[index];

    public void Clear()
    {
        Count = 0;
        Clears++;
    }

    /// <summary>Drops the oldest <paramref name="count"/> commands, keeping the rest in order.</summary>
    public void RemoveFirst(int count)
    {
        count = Math.Clamp(count, 0, Count);
        if (count == 0) return;
        Array.Copy(_commands, count, _commands, 0, Count - count);
        Count -= count;
    }

    public void FillRect(Vector2 position, Vector2 size, Color color, float cornerRadius = 0f, float rotationDegrees = 0f, Vector2 pivot = default)
        => Add(new UiCommand { Kind = UiCommandKind.FillRect, Position = position, Size = size, Color = color, A = cornerRadius, B = rotationDegrees, Pivot = pivot });

    public void StrokeRect(Vector2 position, Vector2 size, Color color, float thickness, float cornerRadius = 0f)
        => Add(new UiCommand { Kind = UiCommandKind.StrokeRect, Position = position, Size = size, Color = color, A = thickness, B = 0f, C = cornerRadius });

    /// <summary>One line of text with its top-left at <paramref name="position"/>; <paramref name="outline"/> &gt; 0 draws a dark outline.</summary>
    public void Text(ReadOnlyMemory<char> text, Vector2 position, float fontSize, Color color, float outline = 0f)
        => Add(new UiCommand { Kind = UiCommandKind.Text, Text = text, Position = position, A = fontSize, Color = color, C = outline });

    public void Triangle(Vector2 p0, Vector2 p1, Vector2 p2, Color color)
        => Add(new UiCommand { Kind = UiCommandKind.Triangle, P0 = p0, P1 = p1, P2 = p2, Color = color });

    public void Circle(Vector2 center, float radius, Color color)
        => Add(new UiCommand { Kind = UiCommandKind.Circle, Position = center, A = radius, Color = color });

    /// <summary>An arc band between two radii from <paramref name="startDegrees"/> to <paramref name="endDegrees"/> (0 = up, clockwise).</summary>
    public void Ring(Vector2 center, float innerRadius, float outerRadius, float startDegrees, float endDegrees, Color color)
        => Add(new UiCommand { Kind = UiCommandKind.Ring, Position = center, Size = new Vector2(innerRadius, outerRadius), B = startDegrees, C = endDegrees, Color = color });

    public void Line(Vector2 from, Vector2 to, float thickness, Color color)
        => Add(new UiCommand { Kind = UiCommandKind.Line, P0 = from, P1 = to, A = thickness, Color = color });

    /// <summary>A texture (or a crop of it, <paramref name="source"/> in 0..1 as x, y, width, height) tinted by colour.</summary>
    public void Texture(int textureId, Vector2 position, Vector2 size, Vector4 source, Color tint, float rotationDegrees = 0f, Vector2 pivot = default)
        => Add(new UiCommand { Kind = UiCommandKind.Texture, TextureId = textureId, Position = position, Size = size, Source = source, Color = tint, B = rotationDegrees, Pivot = pivot });

    /// <summary>Restricts later commands to a rectangle until the matching <see cref="PopClip"/>.</summary>
    public void PushClip(Vector2 position, Vector2 size) => Add(new UiCommand { Kind = UiCommandKind.PushClip, Position = position, Size = size });

    public void PopClip() => Add(new UiCommand { Kind = UiCommandKind.PopClip });

    private void Add(in UiCommand command)
    {
        if (Count == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        _commands[Count++] = command;
    }
}

/// <summary>Measures text in the backend's font; headless runs use <see cref="ApproximateTextMeasurer"/>.</summary>
public interface ITextMeasurer
{
    /// <summary>Width and height in pixels of one line of text at a font size.</summary>
    Vector2 Measure(ReadOnlySpan<char> text, float fontSize);
}

/// <summary>A font-free estimate (average glyph width 0.55 em), so layout works without a window.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public Vector2 Measure(ReadOnlySpan<char> text, float fontSize) => new(text.Length * fontSize * 0.55f, fontSize);
}

/// <summary>A texture the interface can draw: an image or the colour of a render target, by backend handle.</summary>
public readonly record struct UiTexture(int Id, int Width, int Height);
