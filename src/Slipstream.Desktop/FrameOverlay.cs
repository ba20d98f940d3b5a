/*
 * Sums frame times on every Draw call, even while hidden, and when visible periodically formats
 * their average into a reused buffer that is redrawn until the next refresh.
 */
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RlColor = Raylib_cs.Color;

namespace Slipstream.Desktop;

/// <summary>The F3 overlay: frames per second, frame milliseconds, draw calls and managed memory, refreshed twice a second.</summary>
internal sealed class FrameOverlay(FontSet fonts)
{
    private readonly char[] _text = new char[128];
    private int _length;
    /// <summary>
    /// Starts past the 0.5 s threshold, so the first visible draw fills the text at once.
    /// </summary>
    private float _sinceRefresh = 1f;
    private float _sum;
    private int _frames;

    public bool Visible { get; set; }

    public void Draw(float frameSeconds, int drawCalls, int instances)
    {
        _sum += frameSeconds;
        _frames++;
        _sinceRefresh += frameSeconds;
        if (!Visible) return;
        if (_sinceRefresh >= 0.5f && _frames > 0)
        {
            // 30 frames totalling 0.5 s give 16.67 ms, hence 60 fps.
            float ms = _sum / _frames * 1000f;
            float fps = ms > 0f ? 1000f / ms : 0f;
            double mb = GC.GetTotalMemory(false) / (1024.0 * 1024.0);
            // Text too long for the buffer sets the length to 0, leaving the line blank until the
            // next refresh.
            _text.AsSpan().TryWrite(CultureInfo.InvariantCulture, $"{fps:F0} fps  {ms:F2} ms  {drawCalls} draws  {instances} inst  {mb:F1} MB", out _length);
            _sum = 0f; _frames = 0; _sinceRefresh = 0f;
        }
        ReadOnlySpan<char> line = _text.AsSpan(0, _length);
        Vector2 size = fonts.Measure(line, 18);
        // Leaves 8 pixels either side of the text and 5 above and below.
        Raylib.DrawRectangleRounded(new Rectangle(8, 8, size.X + 16, size.Y + 10), 0.3f, 6, new RlColor(0, 0, 0, 170));
        fonts.Draw(line, new Vector2(16, 13), 18, new RlColor(120, 255, 140, 255));
    }
}
