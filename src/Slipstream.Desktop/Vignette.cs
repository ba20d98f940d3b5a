using Raylib_cs;

namespace Slipstream.Desktop;

/// <summary>
/// Darkens the edges of the finished 3D view: one grid of vertex-coloured quads multiplied onto it, through the flat
/// vertex-colour shader. The falloff is smooth, so 16 x 12 cells follow it to within a level or two of 255; each pixel
/// is touched once instead of every fragment of every surface working it out, and cells the vignette leaves alone (the
/// middle of the picture) are not drawn at all.
/// </summary>
internal static class Vignette
{
    private const int Columns = 16, Rows = 12;

    public static void Draw(Shader flat, int width, int height, float intensity)
    {
        intensity = Math.Clamp(intensity, 0f, 1f);
        if (intensity <= 0f || width <= 0 || height <= 0) return;
        float aspect = width / (float)height;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginShaderMode(flat);
        Rlgl.DisableDepthTest();
        Rlgl.DisableBackfaceCulling();
        Rlgl.SetBlendMode(BlendMode.Multiplied);
        Rlgl.Begin(DrawMode.Quads);
        for (int row = 0; row < Rows; row++)
        {
            float v0 = row / (float)Rows, v1 = (row + 1) / (float)Rows;
            for (int col = 0; col < Columns; col++)
            {
                float u0 = col / (float)Columns, u1 = (col + 1) / (float)Columns;
                if (Untouched(u0, v0, u1, v1, aspect, intensity)) continue;
                Rlgl.CheckRenderBatchLimit(4);
                Corner(u0, v0, width, height, aspect, intensity);
                Corner(u0, v1, width, height, aspect, intensity);
                Corner(u1, v1, width, height, aspect, intensity);
                Corner(u1, v0, width, height, aspect, intensity);
            }
        }
        Rlgl.End();
        Raylib.EndShaderMode(); // flushes the batch
        Rlgl.SetBlendMode(BlendMode.Alpha);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>How much of a pixel's colour is kept at picture position (u, v), both 0..1 from the top left.</summary>
    public static float Keep(float u, float v, float aspect, float intensity)
    {
        float dx = (u - 0.5f) * aspect, dy = v - 0.5f;
        float e = Math.Clamp((MathF.Sqrt(dx * dx + dy * dy) * 1.2f - 0.25f) / 0.6f, 0f, 1f);
        e = e * e * (3f - 2f * e);
        return Math.Max(0f, 1f - intensity * e);
    }

    /// <summary>Whether all four corners of a cell keep the full colour (the falloff only grows outwards).</summary>
    private static bool Untouched(float u0, float v0, float u1, float v1, float aspect, float intensity)
        => Level(u0, v0, aspect, intensity) == 255 && Level(u1, v0, aspect, intensity) == 255
            && Level(u0, v1, aspect, intensity) == 255 && Level(u1, v1, aspect, intensity) == 255;

    private static byte Level(float u, float v, float aspect, float intensity)
        => (byte)Math.Clamp((int)MathF.Round(Keep(u, v, aspect, intensity) * 255f), 0, 255);

    private static void Corner(float u, float v, int width, int height, float aspect, float intensity)
    {
        byte k = Level(u, v, aspect, intensity);
        Rlgl.Color4ub(k, k, k, 255);
        Rlgl.Vertex2f(u * width, v * height);
    }
}
