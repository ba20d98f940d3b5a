using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>
/// The look the splash and the loading screen share: a night sky with a warm glow on the horizon and the highway
/// running into it, and the game's name in large type over an accent stripe.
/// </summary>
public static class StartUpLook
{
    public static readonly Color Sky = Color.FromBytes(13, 16, 27);
    public static readonly Color Asphalt = Color.FromBytes(30, 32, 40);
    public static readonly Color Ground = Color.FromBytes(8, 10, 16);
    public static readonly Color LaneWhite = Color.FromBytes(230, 232, 238, 150);
    public static readonly Color CentreYellow = Color.FromBytes(255, 196, 0, 170);

    /// <summary>The horizon's height on the 1280x720 canvas; the road meets it at the centre.</summary>
    public const float HorizonY = 470f;

    private const float CanvasWidth = 1280f, CanvasHeight = 720f;
    private const float RoadHalfWidthAtHorizon = 14f, RoadHalfWidthAtBottom = 760f;

    /// <summary>Fills <paramref name="parent"/> with the backdrop; it never takes the pointer.</summary>
    public static SceneObject Backdrop(SceneObject parent)
    {
        SceneObject back = Filling(parent, "Backdrop");
        Image(back, Asphalt);

        // The ground either side of the road: wide bars whose inner sides lie on the road's edges. Their tops reach
        // past the horizon, where the sky covers them.
        Verge(back, "VergeLeft", -1f);
        Verge(back, "VergeRight", 1f);

        Band(back, "Sky", 0f, HorizonY, Sky);
        for (int i = 0; i < 6; i++)
            Band(back, $"SkyBand{i}", HorizonY - 55f * (i + 1), 55f * (i + 1), Color.FromBytes(80, 64, 120, 11));
        // A warm glow where the road meets the sky, brightest at the vanishing point.
        var vanishing = new Vector2(CanvasWidth * 0.5f, HorizonY);
        // Many faint layers, each smaller than the last, so the glow fades out without an edge.
        const int glowLayers = 28;
        for (int i = 0; i < glowLayers; i++)
        {
            float t = i / (glowLayers - 1f);
            var size = new Vector2(float.Lerp(1250f, 110f, MathF.Sqrt(t)), float.Lerp(180f, 8f, MathF.Sqrt(t)));
            Glow(back, $"Glow{i}", vanishing, size, UiTheme.Accent.WithAlpha(0.009f + 0.01f * t));
        }
        Band(back, "HorizonLine", HorizonY - 1f, 2f, UiTheme.AccentLight.WithAlpha(0.45f));

        // The road's markings: white edges, the yellow double line in the middle and a dashed lane line each side.
        RoadLine(back, "EdgeLeft", -1f, 4f, UiTheme.Silver.WithAlpha(0.5f));
        RoadLine(back, "EdgeRight", 1f, 4f, UiTheme.Silver.WithAlpha(0.5f));
        RoadLine(back, "CentreLeft", -0.012f, 2.5f, CentreYellow);
        RoadLine(back, "CentreRight", 0.012f, 2.5f, CentreYellow);
        LaneDashes(back, "LaneLeft", -0.5f);
        LaneDashes(back, "LaneRight", 0.5f);

        // Light streaks leaning into the screen, as if the camera were moving fast.
        for (int i = 0; i < 6; i++)
        {
            UiImage streak = Panel(back, $"Streak{i}", UiAnchor.TopLeft, new Vector2(-120 + i * 280, 80 + (i % 3) * 60),
                new Vector2(4 + (i % 3) * 3, 520), (i % 2 == 0 ? UiTheme.Accent : UiTheme.Silver).WithAlpha(0.05f + 0.015f * (i % 3)), 4);
            streak.Rect.Rotation = 62f;
            streak.BlocksPointer = false;
        }
        return back;
    }

    /// <summary>"SLIPSTREAM" centred at <paramref name="y"/> with an accent stripe under it.</summary>
    public static Label Title(SceneObject parent, float y, float fontSize)
    {
        Label title = Label(parent, "Title", GameText.Get("game.title"), UiAnchor.Top, new Vector2(0, y), new Vector2(1000, fontSize * 1.3f), fontSize, TextAlign.Center);
        title.Rect.Pivot = new Vector2(0.5f);
        title.Shadow = true;
        title.Outline = 1.5f;
        UiImage stripe = Panel(parent, "TitleStripe", UiAnchor.Top, new Vector2(0, y + fontSize * 0.72f), new Vector2(fontSize * 5.2f, 5), UiTheme.Accent, 2.5f);
        stripe.Rect.Pivot = new Vector2(0.5f);
        stripe.BlocksPointer = false;
        return title;
    }

    private static void Image(SceneObject o, Color color)
    {
        UiImage image = o.AddComponent<UiImage>();
        image.Color = color;
        image.BlocksPointer = false;
    }

    private static void Band(SceneObject parent, string name, float y, float height, Color color)
    {
        UiImage band = Panel(parent, name, UiAnchor.TopLeft, new Vector2(0, y), new Vector2(CanvasWidth, height), color, 0f);
        band.Rect.AnchorTo = new Vector2(1f, 0f);
        band.Rect.Size = new Vector2(0f, height);
        band.BlocksPointer = false;
    }

    private static void Glow(SceneObject parent, string name, Vector2 centre, Vector2 size, Color color)
    {
        UiImage glow = Panel(parent, name, UiAnchor.TopLeft, centre, size, color, size.Y * 0.5f);
        glow.Rect.Pivot = new Vector2(0.5f);
        glow.BlocksPointer = false;
    }

    /// <summary>A point across the road (-1 left edge, 1 right edge) at a depth (0 horizon, 1 bottom of the screen).</summary>
    private static Vector2 RoadPoint(float across, float depth)
        => new(CanvasWidth * 0.5f + across * float.Lerp(RoadHalfWidthAtHorizon, RoadHalfWidthAtBottom, depth), HorizonY + (CanvasHeight - HorizonY) * depth);

    private static void Verge(SceneObject parent, string name, float across)
    {
        const float width = 2400f;
        Vector2 from = RoadPoint(across, 0f), to = RoadPoint(across, 1f);
        Vector2 along = Vector2.Normalize(to - from);
        var outward = new Vector2(-along.Y, along.X);
        if (MathF.Sign(outward.X) != MathF.Sign(across)) outward = -outward;
        float length = (to - from).Length() * 4f;
        Vector2 centre = (from + to) * 0.5f + outward * (width * 0.5f);
        UiImage verge = Panel(parent, name, UiAnchor.TopLeft, centre, new Vector2(width, length), Ground, 0f);
        verge.Rect.Pivot = new Vector2(0.5f);
        verge.Rect.Rotation = Degrees(from, to);
        verge.BlocksPointer = false;
    }

    private static void RoadLine(SceneObject parent, string name, float across, float width, Color color)
        => Bar(parent, name, RoadPoint(across, 0f), RoadPoint(across, 1f), width, color);

    private static void LaneDashes(SceneObject parent, string name, float across)
    {
        // Dashes shrink towards the horizon: equal steps in 1/distance put them in perspective.
        for (int i = 0; i < 9; i++)
        {
            float near = 1f / (1f + i * 0.55f), far = 1f / (1f + (i + 0.45f) * 0.55f);
            Bar(parent, $"{name}{i}", RoadPoint(across, far), RoadPoint(across, near), 2f + 5f * near, LaneWhite);
        }
    }

    /// <summary>A straight bar from <paramref name="from"/> to <paramref name="to"/> (canvas points).</summary>
    private static void Bar(SceneObject parent, string name, Vector2 from, Vector2 to, float width, Color color)
    {
        Vector2 span = to - from;
        UiImage bar = Panel(parent, name, UiAnchor.TopLeft, (from + to) * 0.5f, new Vector2(width, span.Length()), color, width * 0.5f);
        bar.Rect.Pivot = new Vector2(0.5f);
        bar.Rect.Rotation = Degrees(from, to);
        bar.BlocksPointer = false;
    }

    /// <summary>The turn that lays a vertical bar along the line from <paramref name="from"/> down to <paramref name="to"/>; turned clockwise, its top leans right.</summary>
    private static float Degrees(Vector2 from, Vector2 to) => MathF.Atan2(from.X - to.X, to.Y - from.Y) * 180f / MathF.PI;
}
