/*
 * Replays a UI draw list as immediate raylib calls, in list order, so later commands cover earlier
 * ones. For each command, Paint first picks the shader through Flat, then draws or changes the
 * clip. The clip stack and the shader flag carry state from command to command, and Paint puts
 * both back before returning. Textures come from the table filled by Register, or else from the
 * scene's render targets.
 */
using System.Numerics;
using Raylib_cs;
using Slipstream.Engine.UI;
using RlColor = Raylib_cs.Color;

namespace Slipstream.Desktop;

/// <summary>
/// Paints the interface draw list over the 3D view in window pixels, with nested scissor clips. Flat shapes (panels,
/// rings, bars) go through the renderer's vertex-colour shader: raylib's default one samples a texture for every pixel
/// of them, which a software rasteriser pays for across every panel. Text and pictures keep the default shader.
/// </summary>
internal sealed class UiPainter(FontSet fonts, SceneRenderer scene)
{
    /// <summary>
    /// Each entry is already intersected with the one beneath it, so the top alone is the effective
    /// clip.
    /// </summary>
    private readonly Stack<Rectangle> _clips = new();
    /// <summary>
    /// Mirrors which shader is active. Change it only through Flat, or the check there will skip a
    /// switch that is needed.
    /// </summary>
    private bool _flat;
    private readonly Dictionary<int, Texture2D> _textures = new();
    private int _nextTextureId = 1;

    /// <summary>Primitives issued by the last paint (for the frame overlay).</summary>
    public int Commands { get; private set; }

    /// <summary>Makes a raylib texture drawable by the interface under the returned id.</summary>
    public UiTexture Register(Texture2D texture)
    {
        int id = _nextTextureId++;
        _textures[id] = texture;
        return new UiTexture(id, texture.Width, texture.Height);
    }

    /// <summary>
    /// Drops the table entry only; the texture itself is not unloaded here.
    /// </summary>
    public void Unregister(int id) => _textures.Remove(id);

    public void Paint(UiDrawList list, int width, int height)
    {
        Commands = list.Count;
        _clips.Clear();
        for (int i = 0; i < list.Count; i++)
        {
            ref readonly UiCommand c = ref list[i];
            RlColor color = SceneRenderer.ToRl(c.Color, c.Color.A);
            // Clip commands draw nothing, so they leave the current shader alone.
            if (c.Kind is not (UiCommandKind.PushClip or UiCommandKind.PopClip)) Flat(c.Kind is not (UiCommandKind.Text or UiCommandKind.Texture));
            switch (c.Kind)
            {
                case UiCommandKind.FillRect: FillRect(c, color); break;
                case UiCommandKind.StrokeRect:
                {
                    var r = new Rectangle(c.Position, c.Size);
                    // The meaning of A depends on the kind: line thickness here, corner radius in
                    // FillRect, font size in Text.
                    if (c.C > 0f) Raylib.DrawRectangleRoundedLinesEx(r, Roundness(c.C, c.Size), Segments(c.C), c.A, color);
                    else Raylib.DrawRectangleLinesEx(r, c.A, color);
                    break;
                }
                case UiCommandKind.Text: Text(c, color); break;
                case UiCommandKind.Triangle:
                {
                    Vector2 a = c.P0, b = c.P1, d = c.P2;
                    // raylib wants counter-clockwise on screen (y down): a negative cross product.
                    float cross = (b.X - a.X) * (d.Y - a.Y) - (b.Y - a.Y) * (d.X - a.X);
                    // With a (0,0), b (10,0), d (0,10) the product is 100, so b and d swap; raylib
                    // would otherwise cull the triangle.
                    if (cross > 0f) (b, d) = (d, b);
                    Raylib.DrawTriangle(a, b, d, color);
                    break;
                }
                case UiCommandKind.Circle: Raylib.DrawCircleV(c.Position, c.A, color); break;
                case UiCommandKind.Ring:
                {
                    // Ordering the angles lets an arc be given in either direction.
                    float start = Math.Min(c.B, c.C), end = Math.Max(c.B, c.C);
                    if (end - start <= 0.01f) break;
                    // One segment per 4 degrees: 90 degrees gives 22, while 10 degrees gives 2,
                    // raised to 6.
                    int segments = Math.Clamp((int)((end - start) / 4f), 6, 128);
                    // Raylib measures from the right-hand side, so subtracting 90 puts zero at the
                    // top. Size holds the inner and outer radii.
                    Raylib.DrawRing(c.Position, Math.Max(0f, c.Size.X), Math.Max(c.Size.X, c.Size.Y), start - 90f, end - 90f, segments, color);
                    break;
                }
                case UiCommandKind.Line: Raylib.DrawLineEx(c.P0, c.P1, Math.Max(1f, c.A), color); break;
                case UiCommandKind.Texture: Texture(c, color); break;
                case UiCommandKind.PushClip: PushClip(new Rectangle(c.Position, c.Size), width, height); break;
                case UiCommandKind.PopClip: PopClip(); break;
            }
        }
        Flat(false);
        // One call covers any number of unmatched pushes, because PushClip ends the parent's
        // scissor before starting its own.
        if (_clips.Count > 0) Raylib.EndScissorMode();
        _clips.Clear();
    }

    /// <summary>Switches between the vertex-colour shader and raylib's default one (a switch hands over the batch).</summary>
    private void Flat(bool flat)
    {
        if (flat == _flat) return;
        _flat = flat;
        if (flat) Raylib.BeginShaderMode(scene.FlatShader);
        else Raylib.EndShaderMode();
    }

    private static void FillRect(in UiCommand c, RlColor color)
    {
        var r = new Rectangle(c.Position, c.Size);
        bool rotated = MathF.Abs(c.B) > 0.001f;
        if (rotated)
        {
            // Rotation about the pivot, a point in window pixels.
            Rlgl.PushMatrix();
            // The last transform issued applies first: the pivot moves to the origin, the rotation
            // happens, then the pivot moves back.
            Rlgl.Translatef(c.Pivot.X, c.Pivot.Y, 0);
            Rlgl.Rotatef(c.B, 0, 0, 1);
            Rlgl.Translatef(-c.Pivot.X, -c.Pivot.Y, 0);
        }
        if (c.A > 0f) Raylib.DrawRectangleRounded(r, Roundness(c.A, c.Size), Segments(c.A), color);
        else Raylib.DrawRectangleRec(r, color);
        if (rotated) Rlgl.PopMatrix();
    }

    private void Text(in UiCommand c, RlColor color)
    {
        if (c.Text.IsEmpty || c.A <= 0f) return;
        ReadOnlySpan<char> text = c.Text.Span;
        Vector2 pos = c.Position;
        if (c.Align != TextAlign.Left && c.Size.X > 0f)
        {
            float w = fonts.Measure(text, c.A).X;
            // In a box 200 wide, text 80 wide shifts by 60 when centred and by 120 when
            // right-aligned.
            pos.X += c.Align == TextAlign.Center ? (c.Size.X - w) * 0.5f : c.Size.X - w;
        }
        if (c.C > 0f)
        {
            // The outline is eight dark copies, 45 degrees apart, drawn before the text so that it
            // lands on top.
            float o = Math.Clamp(c.C, 0.5f, 6f);
            // Scaling by the text's alpha makes the outline fade along with it.
            var shade = new RlColor((byte)0, (byte)0, (byte)0, (byte)(color.A * 0.85f));
            for (int k = 0; k < 8; k++)
            {
                float ang = k * MathF.PI / 4f;
                fonts.Draw(text, pos + new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * o, c.A, shade);
            }
        }
        fonts.Draw(text, pos, c.A, color);
    }

    private void Texture(in UiCommand c, RlColor color)
    {
        bool flipped = false;
        if (!_textures.TryGetValue(c.TextureId, out Texture2D tex))
        {
            // A camera's render target: drawn upside down by OpenGL, so read with a flipped source.
            if (scene.TextureOf(c.TextureId) is not { } rt) return;
            tex = rt;
            flipped = true;
        }
        Vector4 s = c.Source == Vector4.Zero ? new Vector4(0, 0, 1, 1) : c.Source;
        // For the top quarter (Y 0, W 0.25) of a 400-pixel-high target, the flipped source starts
        // at 300 with height -100.
        var source = flipped
            ? new Rectangle(s.X * tex.Width, (1f - s.Y - s.W) * tex.Height, s.Z * tex.Width, -s.W * tex.Height)
            : new Rectangle(s.X * tex.Width, s.Y * tex.Height, s.Z * tex.Width, s.W * tex.Height);
        // DrawTexturePro pins the origin to the destination's position and rotates about it.
        // Adding the same offset to both keeps the unrotated picture at Position while turning it
        // about Pivot.
        Vector2 origin = MathF.Abs(c.B) > 0.001f ? c.Pivot - c.Position : Vector2.Zero;
        var dest = new Rectangle(c.Position + origin, c.Size);
        Raylib.DrawTexturePro(tex, source, dest, origin, c.B, color);
    }

    private void PushClip(Rectangle r, int width, int height)
    {
        if (_clips.Count > 0)
        {
            Rectangle p = _clips.Peek();
            float x0 = Math.Max(r.X, p.X), y0 = Math.Max(r.Y, p.Y);
            float x1 = Math.Min(r.X + r.Width, p.X + p.Width), y1 = Math.Min(r.Y + r.Height, p.Y + p.Height);
            // Clips that don't overlap collapse to zero size, which hides everything inside them.
            r = new Rectangle(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
            Raylib.EndScissorMode();
        }
        _clips.Push(r);
        Scissor(r);
    }

    private void PopClip()
    {
        // A pop without a matching push is ignored.
        if (_clips.Count == 0) return;
        _clips.Pop();
        Raylib.EndScissorMode();
        // Raylib keeps no scissor stack, so the parent's clip has to be started again.
        if (_clips.Count > 0) Scissor(_clips.Peek());
    }

    private static void Scissor(Rectangle r)
        => Raylib.BeginScissorMode((int)MathF.Floor(r.X), (int)MathF.Floor(r.Y), Math.Max(0, (int)MathF.Ceiling(r.Width)), Math.Max(0, (int)MathF.Ceiling(r.Height)));

    /// <summary>
    /// Converts a pixel radius to raylib's fraction of half the shorter side: radius 8 on 100 x 32
    /// gives 0.5. An empty rectangle returns 0, avoiding a division by zero.
    /// </summary>
    private static float Roundness(float radius, Vector2 size)
    {
        float m = Math.Min(size.X, size.Y);
        return m <= 0f ? 0f : Math.Clamp(radius * 2f / m, 0f, 1f);
    }

    /// <summary>
    /// Larger corners get more segments: radius 6 gives 4, 12 gives 8, and 24 or more gives 16.
    /// </summary>
    private static int Segments(float radius) => Math.Clamp((int)(radius / 1.5f), 4, 16);
}
