using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;

namespace Slipstream.Game.Hud;

/// <summary>
/// The two indicators of one race opponent: at the screen edge an arrow and its distance while the car is off screen,
/// and a marker with the distance over the car while it is on screen.
/// </summary>
public sealed class RaceTracker
{
    /// <summary>The edge indicator keeps this far inside the canvas edge so it is seen whole.</summary>
    public const float EdgeMargin = 46f;

    public required UiRect Root { get; init; }
    public required UiRect Edge { get; init; }
    public required UiImage Arrow { get; init; }
    public required Label EdgeText { get; init; }
    public required UiRect Marker { get; init; }
    public required Label MarkerText { get; init; }

    private readonly (string Before, string After) _metres = GameText.Around("hud.metres");

    public bool EdgeShown => Edge.Object.ActiveSelf;
    public bool MarkerShown => Marker.Object.ActiveSelf;

    /// <summary>Places the indicators for a car at window pixel <paramref name="pixel"/> and shows those asked for.</summary>
    public void Show(Vector2 pixel, Vector2 screen, int distance, bool edge, bool marker)
    {
        float scale = Root.PixelScale > 0f ? Root.PixelScale : 1f;
        Vector2 canvas = pixel / scale, size = screen / scale;
        if (Edge.Object.ActiveSelf != edge) Edge.Object.SetActive(edge);
        if (Marker.Object.ActiveSelf != marker) Marker.Object.SetActive(marker);
        if (edge)
        {
            Edge.Offset = Vector2.Clamp(canvas, new Vector2(EdgeMargin), Vector2.Max(new Vector2(EdgeMargin), size - new Vector2(EdgeMargin)));
            Vector2 fromCentre = canvas - size * 0.5f;
            Arrow.Icon = MathF.Abs(fromCentre.X) * size.Y > MathF.Abs(fromCentre.Y) * size.X
                ? fromCentre.X < 0f ? UiIcon.ArrowLeft : UiIcon.ArrowRight
                : fromCentre.Y < 0f ? UiIcon.ArrowUp : UiIcon.ArrowDown;
            EdgeText.SetNumber(distance, NumberFormat.F0, _metres.Before, _metres.After, GameText.Numbers);
        }
        if (marker)
        {
            Marker.Offset = canvas;
            MarkerText.SetNumber(distance, NumberFormat.F0, _metres.Before, _metres.After, GameText.Numbers);
        }
    }

    public void Hide()
    {
        if (Edge.Object.ActiveSelf) Edge.Object.SetActive(false);
        if (Marker.Object.ActiveSelf) Marker.Object.SetActive(false);
    }
}
