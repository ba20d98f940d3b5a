/*
 * Draws trails as ribbons of quads, and particles as camera-facing quads or line streaks, with the
 * unlit batch shader. DrawTrails and DrawParticles each open the batch at the first item they have
 * to draw, so an empty scene costs no draw call, and close it through EndBatch. Everything reaches
 * raylib through Vertex, already in world space. Particles are culled against the current frustum
 * planes, so those must be set beforehand.
 */
using System.Numerics;
using Raylib_cs;
using Slipstream.Engine.Rendering;
using EngineColor = Slipstream.Engine.Rendering.Color;

namespace Slipstream.Desktop;

// Trails and particles go through the batch as world-space vertices, unlit.
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// Flushes what is already queued, so it is drawn with the shader it was queued under. Culling
    /// goes off because ribbons and quads may face either way; EndBatch must follow to restore it.
    /// </summary>
    private void BeginBatch()
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_batch);
        Rlgl.DisableBackfaceCulling();
    }

    private void EndBatch()
    {
        Raylib.EndShaderMode(); // flushes the batch
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Alpha);
        DrawCalls++;
    }

    private void DrawTrails(RenderSettings s)
    {
        bool any = false;
        foreach (Trail t in s.Trails)
        {
            if (!t.IsActiveAndEnabled || t.PointCount < 2) continue;
            if (!any) { BeginBatch(); Rlgl.Begin(DrawMode.Quads); any = true; }
            DrawTrail(t);
        }
        if (!any) return;
        Rlgl.End();
        EndBatch();
    }

    /// <summary>
    /// Joins each pair of neighbouring points with one quad. Where the later point starts a new
    /// stretch no quad is drawn, which leaves a gap between stretches.
    /// </summary>
    private void DrawTrail(Trail t)
    {
        float half = t.Width * 0.5f;
        EngineColor c = t.Color;
        for (int i = 1; i < t.PointCount; i++)
        {
            ref readonly TrailPoint a = ref t[i - 1];
            ref readonly TrailPoint b = ref t[i];
            if (b.StartsStretch) continue;
            Vector3 along = b.Position - a.Position;
            if (along.LengthSquared() < 1e-8f) continue;
            // A ground trail lies flat; others turn each segment towards the eye from its
            // midpoint.
            Vector3 normal = t.Facing == TrailFacing.Ground ? Vector3.UnitY : Vector3.Normalize(_camPos - (a.Position + b.Position) * 0.5f);
            Vector3 side = Vector3.Cross(normal, along);
            // The cross product vanishes when the segment runs along the normal, as a vertical one
            // does on a ground trail; normalizing it would give NaN.
            if (side.LengthSquared() < 1e-8f) continue;
            side = Vector3.Normalize(side) * half;
            // Fades with age: colour alpha 1 at age fraction 0.25 gives 0.75 * 255, cut to 191.
            byte alphaA = (byte)Math.Clamp((int)(c.A * (1f - t.AgeFraction(a, _now)) * 255f), 0, 255);
            byte alphaB = (byte)Math.Clamp((int)(c.A * (1f - t.AgeFraction(b, _now)) * 255f), 0, 255);
            // Asked before the quad's first vertex, so a flush cannot split its four.
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(a.Position - side, c, alphaA);
            Vertex(a.Position + side, c, alphaA);
            Vertex(b.Position + side, c, alphaB);
            Vertex(b.Position - side, c, alphaB);
        }
    }

    /// <summary>
    /// Every live particle system in one batch: raylib starts a new draw only where the primitive changes, and the batch
    /// is flushed only where the blend mode does (additive systems).
    /// </summary>
    private void DrawParticles(RenderSettings s)
    {
        bool open = false, additive = false;
        foreach (ParticleSystem ps in s.ParticleSystems)
        {
            if (ps.ParticleCount == 0 || !ps.Object.ActiveInHierarchy) continue;
            if (!open) { BeginBatch(); open = true; }
            // Blend mode applies when the batch is drawn, not when vertices are queued, so earlier
            // systems are flushed under their own mode before it changes.
            if (ps.Additive != additive)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(ps.Additive ? BlendMode.Additive : BlendMode.Alpha);
                additive = ps.Additive;
            }
            bool streaks = ps.Look == ParticleLook.Streak;
            Rlgl.Begin(streaks ? DrawMode.Lines : DrawMode.Quads);
            bool local = ps.Space == ParticleSpace.Local;
            Matrix4x4 toWorld = local ? ps.Transform.LocalToWorld : Matrix4x4.Identity;
            ReadOnlySpan<Particle> particles = ps.Particles;
            int share = _preset.ParticleShare;
            // A share of 4 draws particles 0, 4, 8 and so on. Room is checked once per 256 steps,
            // for 256 * 2 line or 256 * 4 quad vertices.
            for (int i = 0; i < particles.Length; i += share)
            {
                // Let raylib flush a full batch now and then rather than asking for every particle.
                if ((i / share & 255) == 0) Rlgl.CheckRenderBatchLimit(streaks ? 512 : 1024);
                ref readonly Particle p = ref particles[i];
                ps.Appearance(p, out EngineColor color, out float size);
                Vector3 pos = local ? Vector3.Transform(p.Position, toWorld) : p.Position;
                byte alpha = color.A8;
                if (alpha == 0) continue;
                if (streaks)
                {
                    // Streaks are lines from head (full alpha) to a transparent tail; those out of view are not sent.
                    Vector3 v = local ? Vector3.TransformNormal(p.Velocity + ps.Wind, toWorld) : p.Velocity + ps.Wind;
                    // The tail lies where the head was StreakSeconds ago at this velocity: 20
                    // units a second over 0.05 s gives a 1 unit streak. The sphere around its
                    // midpoint covers the whole line.
                    Vector3 tail = pos - v * ps.StreakSeconds;
                    if (!InFrustum((pos + tail) * 0.5f, Vector3.Distance(pos, tail) * 0.5f)) continue;
                    Vertex(pos, color, alpha);
                    Vertex(tail, color, 0);
                }
                else
                {
                    // The quad's corners lie about 0.71 * size from its centre, so a radius of
                    // size never drops a visible one.
                    if (!InFrustum(pos, size)) continue;
                    Vector3 r = _camRight * (size * 0.5f), u = _camUp * (size * 0.5f);
                    Vertex(pos - r - u, color, alpha);
                    Vertex(pos + r - u, color, alpha);
                    Vertex(pos + r + u, color, alpha);
                    Vertex(pos - r + u, color, alpha);
                }
            }
            Rlgl.End();
        }
        if (open) EndBatch(); // flushes, and puts alpha blending back
    }

    /// <summary>
    /// Colour goes first, because rlgl stamps the current colour on each vertex as it is added.
    /// </summary>
    private static void Vertex(Vector3 p, EngineColor c, byte alpha)
    {
        Rlgl.Color4ub(c.R8, c.G8, c.B8, alpha);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
