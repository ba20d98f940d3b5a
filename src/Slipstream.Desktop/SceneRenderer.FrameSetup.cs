using System.Numerics;
using Raylib_cs;
using Slipstream.Engine.Rendering;
using RlColor = Raylib_cs.Color;
using Camera = Slipstream.Engine.Rendering.Camera;

namespace Slipstream.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private void EnsureTarget(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == _targetW && height == _targetH) return;
        if (_targetW > 0) Raylib.UnloadRenderTexture(_target);
        _target = Raylib.LoadRenderTexture(width, height);
        Raylib.SetTextureFilter(_target.Texture, TextureFilter.Bilinear);
        _targetW = width;
        _targetH = height;
    }

    /// <summary>
    /// The sky above the horizon as a world-space quad just inside the far clip: the top colour at the top of the picture
    /// blending to the horizon colour at the horizon (below it the clear colour is the sky). Depth-tested, so geometry
    /// already drawn keeps its pixels. The saturation grade is linear in colour, so working it out at the corners and
    /// letting the vertex-colour shader blend between them is exact; the sky covers much of the screen, and the lit
    /// shader's per-pixel work would show there.
    /// </summary>
    private void DrawSky(RenderSettings s, Camera camera, in Matrix4x4 viewProjection, Vector2 screen, bool graded)
    {
        float t = Math.Clamp(HorizonY(camera, viewProjection, screen) / Math.Max(1f, screen.Y), 0f, 1f);
        _skyCount = 0;
        if (t <= 0f) return;
        float depth = camera.FarClip * 0.98f;
        float halfH = depth * MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * MathF.PI / 180f);
        float aspect = screen.X / Math.Max(1f, screen.Y);
        Vector3 centre = _camPos + _camForward * depth, right = _camRight * (halfH * aspect), up = _camUp * halfH;
        float saturation = graded ? Math.Max(0f, s.Saturation) : 1f;
        RlColor top = Graded(Rgb(s.SkyTop), saturation), haze = Graded(Rgb(s.SkyHorizon), saturation);

        int n = 0;
        n = SkyCorner(n, 0f, 0f, top, centre, right, up);
        n = SkyCorner(n, 0f, t, haze, centre, right, up);
        n = SkyCorner(n, 1f, t, haze, centre, right, up);
        n = SkyCorner(n, 1f, 0f, top, centre, right, up);
        _skyCount = n;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(_flat);
        Rlgl.DisableBackfaceCulling();
        Rlgl.Begin(DrawMode.Quads);
        for (int i = 0; i < n; i++)
        {
            (Vector3 p, RlColor c) = _sky[i];
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            Rlgl.Vertex3f(p.X, p.Y, p.Z);
        }
        Rlgl.End();
        Raylib.EndShaderMode(); // flushes the batch
        Rlgl.EnableBackfaceCulling();
        DrawCalls++;
    }

    /// <summary>A sky colour with the lit shader's saturation grade applied (it is linear, so corners blend exactly).</summary>
    private static RlColor Graded(Vector3 c, float saturation)
    {
        c = Vector3.Clamp(c, Vector3.Zero, Vector3.One);
        float luma = Vector3.Dot(c, new Vector3(0.299f, 0.587f, 0.114f));
        c = Vector3.Clamp(Vector3.Lerp(new Vector3(luma), c, saturation), Vector3.Zero, Vector3.One);
        return new RlColor((byte)MathF.Round(c.X * 255f), (byte)MathF.Round(c.Y * 255f), (byte)MathF.Round(c.Z * 255f), (byte)255);
    }

    /// <summary>A sky corner at picture position (u, v), both 0..1 from the top left, on the plane just inside the far clip.</summary>
    private int SkyCorner(int n, float u, float v, RlColor colour, Vector3 centre, Vector3 right, Vector3 up)
    {
        _sky[n] = (centre + right * (2f * u - 1f) + up * (1f - 2f * v), colour);
        return n + 1;
    }

    /// <summary>Window row of the horizon: where a far point level with the camera lands.</summary>
    private static float HorizonY(Camera camera, in Matrix4x4 viewProjection, Vector2 screen)
    {
        Vector3 f = camera.Transform.Forward;
        var flat = new Vector3(f.X, 0, f.Z);
        if (flat.LengthSquared() < 1e-6f) return f.Y > 0 ? screen.Y : 0f;
        flat = Vector3.Normalize(flat);
        Vector3 far = camera.Transform.Position + flat * Math.Max(1f, camera.FarClip * 0.5f);
        return WorldFrame.ToScreen(far, viewProjection, screen, out Vector2 p, out _) ? p.Y : screen.Y * 0.5f;
    }

    private void SetFrameUniforms(RenderSettings s, bool graded)
    {
        float saturation = graded ? Math.Max(0f, s.Saturation) : 1f;
        // The lit programs take these when a view first uses them (see LitProgram).
        _view++;
        _saturation = saturation;
        _ambient = Rgb(s.AmbientColor) * s.AmbientIntensity;
        Raylib.SetShaderValue(_batch, _batchLoc.Saturation, &saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(_glow, _glowLoc.Saturation, &saturation, ShaderUniformDataType.Float);
        Vector3 viewPos = _camPos;
        Raylib.SetShaderValue(_batch, _batchLoc.ViewPos, &viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_glow, _glowLoc.ViewPos, &viewPos, ShaderUniformDataType.Vec3);

        Vector3 sunDir = new(0, -1, 0), sunColor = Vector3.Zero;
        int count = 0, limit = Math.Min(LightLimit, _preset.Lights);
        Array.Clear(_chosen);
        foreach (Light light in s.Lights)
        {
            if (!light.IsActiveAndEnabled || light.Intensity <= 0f) continue;
            if (light.Kind == LightKind.Directional)
            {
                if (sunColor == Vector3.Zero)
                {
                    sunDir = Vector3.Normalize(light.Transform.Forward);
                    sunColor = Rgb(light.Color) * light.Intensity;
                }
                continue;
            }
            // Lights whose reach misses the view cannot show; of the rest keep those nearest the eye, measured to the
            // edge of their reach.
            Vector3 lp = light.Transform.Position;
            Vector4 reach = Reach(light);
            if (!InFrustum(new Vector3(reach.X, reach.Y, reach.Z), reach.W)) continue;
            float score = Vector3.Distance(lp, _camPos) - light.Range;
            if (limit <= 0) continue;
            if (count < limit) { _chosen[count] = light; _chosenScore[count] = score; count++; }
            else
            {
                int worst = 0;
                for (int i = 1; i < count; i++) if (_chosenScore[i] > _chosenScore[worst]) worst = i;
                if (score < _chosenScore[worst]) { _chosen[worst] = light; _chosenScore[worst] = score; }
            }
        }
        for (int i = 0; i < count; i++)
        {
            Light l = _chosen[i]!;
            Vector3 p = l.Transform.Position;
            _lightBounds[i] = Reach(l);
            _lightPos[i] = new Vector4(p, Math.Max(0.01f, l.Range));
            Vector3 rgb = Rgb(l.Color) * l.Intensity;
            if (l.Kind == LightKind.Spot)
            {
                float half = Math.Clamp(l.SpotAngle, 1f, 179f) * 0.5f * MathF.PI / 180f;
                float cosOuter = MathF.Cos(half), cosInner = MathF.Cos(half * 0.7f);
                _lightDir[i] = new Vector4(Vector3.Normalize(l.Transform.Forward), cosOuter);
                _lightColor[i] = new Vector4(rgb, cosInner);
            }
            else
            {
                _lightDir[i] = new Vector4(0, -1, 0, -2f);
                _lightColor[i] = new Vector4(rgb, 1f);
            }
        }
        Vector3 fogColor = Rgb(s.FogColor);
        Vector2 fogRange = FogRange(s);
        Raylib.SetShaderValue(_batch, _batchLoc.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_batch, _batchLoc.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(_glow, _glowLoc.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(_glow, _glowLoc.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        _lightsChosen = count;
        _fogColor = fogColor;
        _fogRange = fogRange;
        _sunDir = sunDir;
        _sunColor = sunColor;
    }

    /// <summary>
    /// The fog's start and one over its depth as drawn (the shaders' <c>fogRange</c>; zero without fog): the preset's
    /// view distance pulls it in.
    /// </summary>
    private Vector2 FogRange(RenderSettings s)
    {
        float scale = _preset.ViewDistance;
        float start = s.FogStart * scale, end = Math.Max(s.FogEnd, s.FogStart + 0.01f) * scale;
        return s.FogEnabled ? new Vector2(start, 1f / (end - start)) : Vector2.Zero;
    }

    /// <summary>The view's frame uniforms, the sun and the chosen lights into a lit program.</summary>
    private void SetLitUniforms(Shader shader, in Locations loc)
    {
        float saturation = _saturation;
        Vector3 viewPos = _camPos, ambient = _ambient, fogColor = _fogColor, sunDir = _sunDir, sunColor = _sunColor;
        Vector2 fogRange = _fogRange;
        Raylib.SetShaderValue(shader, loc.Saturation, &saturation, ShaderUniformDataType.Float);
        Raylib.SetShaderValue(shader, loc.ViewPos, &viewPos, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.Ambient, &ambient, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.FogColor, &fogColor, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.FogRange, &fogRange, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(shader, loc.SunDir, &sunDir, ShaderUniformDataType.Vec3);
        Raylib.SetShaderValue(shader, loc.SunColor, &sunColor, ShaderUniformDataType.Vec3);
        fixed (Vector4* pos = _lightPos) Raylib.SetShaderValueV(shader, loc.LightPos, pos, ShaderUniformDataType.Vec4, Shaders.LampSlots);
        fixed (Vector4* dir = _lightDir) Raylib.SetShaderValueV(shader, loc.LightDir, dir, ShaderUniformDataType.Vec4, Shaders.LampSlots);
        fixed (Vector4* col = _lightColor) Raylib.SetShaderValueV(shader, loc.LightColor, col, ShaderUniformDataType.Vec4, Shaders.LampSlots);
    }

    private static Vector4 Reach(Light l)
    {
        (Vector3 centre, float radius) = l.Reach();
        return new Vector4(centre, radius);
    }

    /// <summary>
    /// The chosen lights whose reach touches a world box, and how many: <paramref name="first"/> holds the count in its
    /// low four bits and the first four lights' indices above it, four bits each; <paramref name="rest"/> the other four.
    /// Places left over name the dark lamp (<see cref="Shaders.MaxLights"/>), so a program built for more lamps than the
    /// box has adds nothing for them. Both stay below 2^24, whole numbers a float carries exactly.
    /// </summary>
    private int LightsTouching(Vector3 centre, Vector3 extents, out int first, out int rest)
    {
        first = EmptyLampList & ~0xF;
        rest = EmptyLampRest;
        int n = 0;
        for (int i = 0; i < _lightsChosen; i++)
        {
            Vector4 b = _lightBounds[i];
            Vector3 d = Vector3.Max(Vector3.Abs(new Vector3(b.X, b.Y, b.Z) - centre) - extents, Vector3.Zero);
            if (d.LengthSquared() >= b.W * b.W) continue;
            if (n < 4) first = (first & ~(0xF << (4 + 4 * n))) | (i << (4 + 4 * n));
            else rest = (rest & ~(0xF << (4 * (n - 4)))) | (i << (4 * (n - 4)));
            n++;
        }
        first |= n;
        return n;
    }

    /// <summary>An instance's light list with no light in it (see <see cref="LightsTouching"/>): its first and rest.</summary>
    internal const int EmptyLampList = 0x88880, EmptyLampRest = 0x8888;
}
