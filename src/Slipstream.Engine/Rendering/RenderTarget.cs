using Slipstream.Engine.UI;

namespace Slipstream.Engine.Rendering;

/// <summary>
/// An off-screen picture a camera draws into instead of the screen (set <see cref="Camera.Target"/>), which the
/// interface can show through <see cref="Texture"/> (a garage preview, a rear-view mirror).
/// </summary>
public sealed class RenderTarget
{
    // Ids well clear of the backend's own image ids.
    private static int _nextId = 1 << 20;

    public RenderTarget(int width, int height)
    {
        if (width < 1 || height < 1) throw new ArgumentOutOfRangeException(nameof(width), "A render target needs a positive size.");
        Width = width;
        Height = height;
        Id = Interlocked.Increment(ref _nextId);
    }

    public int Id { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The handle for <see cref="UiDrawList.Texture"/>.</summary>
    public UiTexture Texture => new(Id, Width, Height);
}
