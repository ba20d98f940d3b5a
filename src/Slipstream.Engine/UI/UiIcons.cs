/*
 * Turns an icon choice into filled shapes appended to a UiDrawList, with the coordinates in Draw
 * given as fractions of half the icon's size from its centre, y pointing down. Draw picks the
 * case; Arrow and StarPoint work out the geometry for the arrows and the star, and slanted shapes
 * go through Quad, which splits into two Tri calls. Tri is where the winding is settled, so
 * callers need not care about corner order direction. No state is kept between calls, but the
 * order of calls within an icon matters, since dark details are laid over the coloured shapes.
 */
using System.Numerics;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.UI;

/// <summary>The interface icons, drawn from triangles, circles, rings and rectangles so they stay crisp at any size.</summary>
public static class UiIcons
{
    /// <summary>Draws an icon centred on a point, <paramref name="size"/> pixels across.</summary>
    public static void Draw(UiDrawList list, UiIcon icon, Vector2 c, float size, Color color)
    {
        // Half the size is the unit for what follows: a size of 20 gives h = 10, so an offset of
        // 0.5 is 5 pixels from the centre.
        float h = size * 0.5f;
        // The detail shade is 55% of the icon's colour with the same alpha, so a fading icon fades
        // as a whole.
        Color dark = new(color.R * 0.55f, color.G * 0.55f, color.B * 0.55f, color.A);
        switch (icon)
        {
            case UiIcon.ArrowLeft: Arrow(list, c, h, new Vector2(-1, 0), color); break;
            case UiIcon.ArrowRight: Arrow(list, c, h, new Vector2(1, 0), color); break;
            case UiIcon.ArrowUp: Arrow(list, c, h, new Vector2(0, -1), color); break;
            case UiIcon.ArrowDown: Arrow(list, c, h, new Vector2(0, 1), color); break;
            case UiIcon.Coin:
                list.Circle(c, h, color);
                list.Ring(c, h * 0.68f, h * 0.8f, 0, 360, dark);
                // The offset is minus half the bar's width and height (0.12 of 0.24, 0.4 of 0.8),
                // which centres it on the coin.
                list.FillRect(c + new Vector2(-h * 0.12f, -h * 0.4f), new Vector2(h * 0.24f, h * 0.8f), dark, h * 0.1f);
                break;
            case UiIcon.FuelCan:
                list.FillRect(c + new Vector2(-h * 0.62f, -h * 0.5f), new Vector2(h * 1.24f, h * 1.4f), color, h * 0.18f);
                // The lower edge lies on the body's top at -0.5, so spout and body join without a
                // gap.
                Quad(list, c + new Vector2(-h * 0.62f, -h * 0.5f), c + new Vector2(-h * 0.2f, -h * 0.5f),
                    c + new Vector2(-h * 0.35f, -h * 0.95f), c + new Vector2(-h * 0.62f, -h * 0.95f), color);
                list.FillRect(c + new Vector2(h * 0.05f, -h * 0.85f), new Vector2(h * 0.5f, h * 0.35f), color, h * 0.08f);
                list.FillRect(c + new Vector2(h * 0.17f, -h * 0.75f), new Vector2(h * 0.26f, h * 0.15f), dark);
                list.Line(c + new Vector2(-h * 0.35f, -h * 0.2f), c + new Vector2(h * 0.35f, h * 0.65f), h * 0.14f, dark);
                list.Line(c + new Vector2(h * 0.35f, -h * 0.2f), c + new Vector2(-h * 0.35f, h * 0.65f), h * 0.14f, dark);
                break;
            case UiIcon.Gear:
                for (int i = 0; i < 8; i++)
                {
                    // Eight teeth, 45 degrees apart. Sine for x and negated cosine for y make
                    // angle 0 point up and rising angles turn clockwise on a y-down screen.
                    float a = i * MathF.PI / 4f;
                    Vector2 d = new(MathF.Sin(a), -MathF.Cos(a));
                    Vector2 n = new(-d.Y, d.X);
                    // Each tooth narrows from a half-width of 0.16 to 0.12 at the rim. It starts
                    // at 0.55, inside the ring's outer edge of 0.72, so no gap shows at its root.
                    Quad(list, c + d * h * 0.55f - n * h * 0.16f, c + d * h * 0.55f + n * h * 0.16f,
                        c + d * h + n * h * 0.12f, c + d * h - n * h * 0.12f, color);
                }
                list.Ring(c, h * 0.3f, h * 0.72f, 0, 360, color);
                break;
            case UiIcon.Lock:
            {
                Vector2 top = c + new Vector2(0, -h * 0.3f);
                // Ring angles are degrees clockwise from the top, so -90 to 90 is the upper half:
                // the shackle's arch.
                list.Ring(top, h * 0.3f, h * 0.46f, -90, 90, color);
                // The legs carry the arch down: their 0.16 width is the ring's thickness (0.46 -
                // 0.3), and they end at -0.05, just below the body's top at -0.1.
                list.FillRect(top + new Vector2(-h * 0.46f, 0), new Vector2(h * 0.16f, h * 0.25f), color);
                list.FillRect(top + new Vector2(h * 0.3f, 0), new Vector2(h * 0.16f, h * 0.25f), color);
                list.FillRect(c + new Vector2(-h * 0.65f, -h * 0.1f), new Vector2(h * 1.3f, h * 1.05f), color, h * 0.15f);
                list.Circle(c + new Vector2(0, h * 0.3f), h * 0.14f, dark);
                list.FillRect(c + new Vector2(-h * 0.06f, h * 0.3f), new Vector2(h * 0.12f, h * 0.3f), dark);
                break;
            }
            case UiIcon.Star:
            {
                Vector2 prev = StarPoint(c, h, 0);
                // A fan of ten triangles about the centre. Point 10 is a full turn, landing back
                // on point 0 and closing the outline.
                for (int i = 1; i <= 10; i++)
                {
                    Vector2 next = StarPoint(c, h, i);
                    Tri(list, c, prev, next, color);
                    prev = next;
                }
                break;
            }
            case UiIcon.Pause:
                list.FillRect(c + new Vector2(-h * 0.6f, -h * 0.75f), new Vector2(h * 0.4f, h * 1.5f), color, h * 0.08f);
                list.FillRect(c + new Vector2(h * 0.2f, -h * 0.75f), new Vector2(h * 0.4f, h * 1.5f), color, h * 0.08f);
                break;
            case UiIcon.Play:
                Tri(list, c + new Vector2(-h * 0.55f, -h * 0.8f), c + new Vector2(h * 0.8f, 0), c + new Vector2(-h * 0.55f, h * 0.8f), color);
                break;
            case UiIcon.Car:
                list.FillRect(c + new Vector2(-h, -h * 0.12f), new Vector2(h * 2f, h * 0.46f), color, h * 0.14f);
                Quad(list, c + new Vector2(-h * 0.62f, -h * 0.1f), c + new Vector2(h * 0.55f, -h * 0.1f),
                    c + new Vector2(h * 0.28f, -h * 0.52f), c + new Vector2(-h * 0.36f, -h * 0.52f), color);
                // The window is the cabin's shape drawn smaller in the dark shade, so it must come
                // after the cabin or be covered by it.
                Quad(list, c + new Vector2(-h * 0.45f, -h * 0.16f), c + new Vector2(h * 0.38f, -h * 0.16f),
                    c + new Vector2(h * 0.22f, -h * 0.44f), c + new Vector2(-h * 0.3f, -h * 0.44f), dark);
                list.Circle(c + new Vector2(-h * 0.55f, h * 0.36f), h * 0.24f, dark);
                list.Circle(c + new Vector2(h * 0.55f, h * 0.36f), h * 0.24f, dark);
                // The hubs reuse the wheel centres with a smaller radius and must follow the
                // wheels to stay visible.
                list.Circle(c + new Vector2(-h * 0.55f, h * 0.36f), h * 0.1f, color);
                list.Circle(c + new Vector2(h * 0.55f, h * 0.36f), h * 0.1f, color);
                break;
            case UiIcon.Trophy:
            {
                Vector2 bowl = c + new Vector2(0, -h * 0.35f);
                // The handles are half rings facing outwards: 180 to 360 is the left half, 0 to
                // 180 the right.
                list.Ring(bowl + new Vector2(-h * 0.5f, 0), h * 0.14f, h * 0.26f, 180, 360, color);
                list.Ring(bowl + new Vector2(h * 0.5f, 0), h * 0.14f, h * 0.26f, 0, 180, color);
                list.FillRect(c + new Vector2(-h * 0.55f, -h * 0.75f), new Vector2(h * 1.1f, h * 0.42f), color);
                // An inner radius of 0 makes this a solid half disc, and 90 to 270 is the lower
                // half. Its radius of 0.55 matches the half-width of the rectangle above, so the
                // sides run on.
                list.Ring(bowl, 0f, h * 0.55f, 90, 270, color);
                list.FillRect(c + new Vector2(-h * 0.09f, h * 0.15f), new Vector2(h * 0.18f, h * 0.38f), color);
                list.FillRect(c + new Vector2(-h * 0.42f, h * 0.5f), new Vector2(h * 0.84f, h * 0.22f), color, h * 0.05f);
                break;
            }
            case UiIcon.Check:
                // Both strokes share the point (-0.15, 0.45), which forms the corner of the tick.
                list.Line(c + new Vector2(-h * 0.6f, 0), c + new Vector2(-h * 0.15f, h * 0.45f), h * 0.24f, color);
                list.Line(c + new Vector2(-h * 0.15f, h * 0.45f), c + new Vector2(h * 0.65f, -h * 0.5f), h * 0.24f, color);
                break;
        }
    }

    /// <summary>
    /// Even indices lie on the outer radius and odd ones at 0.42 of it, 36 degrees apart. Index 0
    /// is the top tip; index 1 is the notch to its right.
    /// </summary>
    private static Vector2 StarPoint(Vector2 c, float h, int i)
    {
        float a = i * MathF.PI / 5f;
        float r = (i & 1) == 0 ? h : h * 0.42f;
        return c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * r;
    }

    /// <summary>
    /// Expects d to be a unit vector, as its length scales the arrow. With d = (1, 0) and h = 10
    /// the shaft runs from x = -7.5 to 0 and the tip is at 8.
    /// </summary>
    private static void Arrow(UiDrawList list, Vector2 c, float h, Vector2 d, Color color)
    {
        Vector2 n = new(-d.Y, d.X);
        Quad(list, c - d * h * 0.75f - n * h * 0.17f, c - d * h * 0.75f + n * h * 0.17f, c + n * h * 0.17f, c - n * h * 0.17f, color);
        // The head's base sits 0.05 behind the centre, where the shaft ends, so the two overlap
        // slightly.
        Tri(list, c + d * h * 0.8f, c - d * h * 0.05f + n * h * 0.62f, c - d * h * 0.05f - n * h * 0.62f, color);
    }

    /// <summary>A filled quad of corners in order round the edge.</summary>
    public static void Quad(UiDrawList list, Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color color)
    {
        // Both triangles share the diagonal from a to c, so that diagonal must lie inside the
        // shape, as it does in a convex quad.
        Tri(list, a, b, c, color);
        Tri(list, a, c, d, color);
    }

    /// <summary>A triangle in the winding the painter expects (counter-clockwise as seen on screen), whatever order it is given in.</summary>
    public static void Tri(UiDrawList list, Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        // With y down, a positive cross product means clockwise on screen: (0,0), (1,0), (0,1)
        // gives 1, so b and c are swapped. Zero means the corners are in line, and they pass
        // through as given.
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) list.Triangle(a, c, b, color);
        else list.Triangle(a, b, c, color);
    }
}
