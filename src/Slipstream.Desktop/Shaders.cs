using System.Globalization;
using System.Text;

namespace Slipstream.Desktop;

/// <summary>
/// GLSL 330 sources: the lit + fog programs of lit and transparent surfaces (per pixel on smooth or on flat triangles,
/// built for each lamp count; sun only; per vertex), the glow shader of unlit, emissive and additive ones (all their
/// work per vertex), the batch shader of trails and particles, and the flat shader of the sky, the vignette and the
/// interface's flat shapes. The saturation grade is applied in each; the vignette is one multiplying pass over the view.
/// </summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    /// <summary>The light arrays' length: the frame's lights and, last, the dark lamp that spare list places name.</summary>
    public const int LampSlots = MaxLights + 1;

    /// <summary>
    /// A per-pixel lit fragment program (<see cref="LitFragment"/> or, for flat triangles, <see cref="FlatLitFragment"/>)
    /// built for a number of lamps and with or without highlights. Everything is written out straight, with no loop and
    /// no branch left to the rasteriser: a software rasteriser runs a program with a loop in it markedly slower, even
    /// where the loop does no pass, and works out both sides of an 'if' anyway. So each lamp count has its own program,
    /// and each lamp is shaded over its instance's every pixel, its reach and cone weighing what it adds.
    /// </summary>
    public static string LitFragmentFor(bool flatTriangles, int lamps, bool highlights)
    {
        var calls = new StringBuilder();
        for (int k = 0; k < lamps; k++)
        {
            string list = k < 4 ? string.Create(CultureInfo.InvariantCulture, $"(lightList.x >> {4 + 4 * k})") : string.Create(CultureInfo.InvariantCulture, $"(lightList.y >> {4 * (k - 4)})");
            calls.Append(CultureInfo.InvariantCulture, $"addLamp({list} & 15, pos, n, v, gloss, lamps, highlight);\n");
        }
        return (flatTriangles ? FlatLitFragment : LitFragment)
            .Replace("#version 330\n", highlights ? "#version 330\n#define HIGHLIGHTS\n" : "#version 330\n", StringComparison.Ordinal)
            .Replace("// lamps\n", calls.ToString(), StringComparison.Ordinal);
    }

    /// <summary>Fog and the saturation grade, the same in every shader that draws the world.</summary>
    private const string FogAndGrade = """
        uniform vec3 viewPos;
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, 1 / (end - start); 0 for no fog
        uniform float saturation;    // 1 = unchanged

        // How far towards the fog colour a point this far from the eye is.
        float fogOf(float dist)
        {
            return clamp((dist - fogRange.x) * fogRange.y, 0.0, 1.0);
        }

        // The grade is linear in colour, so blended surfaces may apply it to their own colour before blending.
        vec3 grade(vec3 c)
        {
            c = clamp(c, 0.0, 1.0);
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            return max(mix(vec3(luma), c, saturation), 0.0);
        }
        """;

    /// <summary>An instance matrix without the light list its spare bottom row carries (see the lit vertex shader).</summary>
    private const string InstanceModel = """
        mat4 modelOf(mat4 m)
        {
            m[0].w = 0.0;
            m[1].w = 0.0;
            m[2].w = 0.0;
            m[3].w = 1.0;
            return m;
        }
        """;

    /// <summary>
    /// Vertex colour and nothing else, for the sky, the vignette and flat interface shapes: raylib's default shader
    /// samples a texture for every pixel, which a software rasteriser pays for across the whole screen.
    /// </summary>
    public const string FlatVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        void main()
        {
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string FlatFragment = """
        #version 330
        in vec4 fragColor;
        out vec4 finalColor;
        void main()
        {
            finalColor = fragColor;
        }
        """;

    /// <summary>
    /// Trails and particles: world-space vertices through raylib's batch, unlit, with fog and the saturation grade
    /// worked out per vertex (the pieces are small, so nothing shows between vertices) and nothing left per pixel.
    /// </summary>
    public const string BatchVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec4 fragColor;
        {{FogAndGrade}}
        void main()
        {
            float fog = fogOf(length(viewPos - vertexPosition));
            fragColor = vec4(grade(mix(vertexColor.rgb, fogColor, fog)), vertexColor.a);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>
    /// Unlit, emissive and additive surfaces: their colour, fog and grade depend on nothing a pixel knows better than
    /// its vertices (fog over a few metres is as good as linear), so the pixels only blend the result. Instanced like
    /// the lit shader; the light rows of the instance matrices are ignored.
    /// </summary>
    public const string GlowVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;     // x: how much the vertex glows (it keeps its own colour)
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform int kind;            // 1 unlit, 2 emissive, 4 additive
        out vec4 fragColor;
        {{FogAndGrade}}
        {{InstanceModel}}
        void main()
        {
            vec4 world = modelOf(instanceTransform) * vec4(vertexPosition, 1.0);
            float glow = vertexTexCoord2.x;
            vec4 base = vertexColor * mix(colDiffuse, vec4(1.0), glow);
            float fog = fogOf(length(viewPos - world.xyz));
            // Emissive surfaces and glowing vertices show through fog more than unlit ones; a glow adds onto what is
            // behind it, so fog fades it out rather than towards the fog colour.
            fog *= 1.0 - 0.45 * (kind == 2 ? 1.0 : glow);
            fragColor = vec4(grade(kind == 4 ? base.rgb * (1.0 - fog) : mix(base.rgb, fogColor, fog)), base.a);
            gl_Position = mvp * world;
        }
        """;

    public const string LitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;     // x: how much the vertex glows (lamps on a body)
        in mat4 instanceTransform;
        uniform mat4 mvp;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        out float fragGlow;
        flat out ivec2 lightList;
        {{InstanceModel}}
        void main()
        {
            // The spare bottom row of each instance matrix carries the lights that can reach the instance: how many
            // there are and up to eight 4-bit indices into the frame's light arrays (see SceneRenderer.LightsTouching;
            // the program is built for as many as the group's most lit instance has).
            lightList = ivec2(int(instanceTransform[0].w + 0.5), int(instanceTransform[1].w + 0.5));
            mat4 model = modelOf(instanceTransform);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            // Rotation and uniform scale keep normals' directions; the fragment stage renormalises.
            fragNormal = mat3(model) * vertexNormal;
            fragColor = vertexColor;
            fragGlow = vertexTexCoord2.x;
            gl_Position = mvp * world;
        }
        """;

    /// <summary>
    /// The frame's point and spot lights, as the lit programs take them (the dark lamp last). The programs holding
    /// them are read-only strings rather than constants, as their array length is a number; they are declared after
    /// this, so they are made after it.
    /// </summary>
    private static readonly string LampArrays = $$"""
        uniform vec4 lightPos[{{LampSlots}}];    // xyz, range
        uniform vec4 lightDir[{{LampSlots}}];    // xyz, cosine of the outer cone (-2 for a point light)
        uniform vec4 lightColor[{{LampSlots}}];  // rgb x intensity, cosine of the inner cone
        """;

    /// <summary>
    /// One of the frame's point and spot lights added into a surface point's light and highlight; shared by the
    /// per-pixel lit programs.
    /// </summary>
    private static readonly string Lamps = $$"""
        {{LampArrays}}
        uniform float shininess;

        // Blinn-Phong's pow(x, n) as (1 - n(1 - x)/4)^4: the same peak and nearly the same width, without the
        // logarithm and exponential a software rasteriser pays for per pixel and light.
        float highlightOf(float x, float n)
        {
            float t = max(1.0 - (1.0 - max(x, 0.0)) * n * 0.25, 0.0);
            t *= t;
            return t * t;
        }

        void addLamp(int i, vec3 pos, vec3 n, vec3 v, float gloss, inout vec3 light, inout vec3 highlight)
        {
            vec3 d = lightPos[i].xyz - pos;
            float range = lightPos[i].w;
            float cosOuter = lightDir[i].w;
            float r2 = dot(d, d);
            float inv = inversesqrt(max(r2, 1e-8));
            vec3 l = d * inv;
            // Out of reach the attenuation is zero; a point light's cone test always passes.
            float att = max(1.0 - r2 * inv / range, 0.0);
            att *= att * smoothstep(cosOuter, lightColor[i].w, max(-dot(l, lightDir[i].xyz), cosOuter < -1.5 ? 1.0 : -1.0));
            // Half-wrapped diffuse so low lamps still pool light on the road.
            float ndl = clamp(dot(n, l) * 0.6 + 0.4, 0.0, 1.0);
            light += lightColor[i].rgb * ndl * att;
            #ifdef HIGHLIGHTS
            highlight += lightColor[i].rgb * att * highlightOf(dot(n, normalize(l + v)), gloss) * shininess;
            #endif
        }
        """;

    /// <summary>
    /// The lamps' light and the highlights at a surface point (pos, normal n, towards the eye v), in the main of a
    /// per-pixel lit program: <see cref="LitFragmentFor"/> puts the lamp calls in place of the marker line.
    /// </summary>
    private const string LampLight = """
        float gloss = 8.0 + shininess * 120.0;
        vec3 lamps = vec3(0.0);
        vec3 highlight = vec3(0.0);
        #ifdef HIGHLIGHTS
        highlight = sunColor * highlightOf(dot(n, normalize(v - sunDir)), gloss) * shininess;
        #endif
        // lamps
        """;

    public static readonly string LitFragment = $$"""
        #version 330
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        in float fragGlow;
        flat in ivec2 lightList;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;         // the way sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec4 finalColor;
        {{FogAndGrade}}
        {{Lamps}}
        void main()
        {
            // Glowing vertices keep their own colour: a lamp on a body is not tinted by the paint.
            vec4 base = fragColor * mix(colDiffuse, vec4(1.0), fragGlow);
            vec3 eye = viewPos - fragPos;
            float inv = inversesqrt(max(dot(eye, eye), 1e-8));
            // Glowing vertices show through fog more than lit ones.
            float fog = fogOf(dot(eye, eye) * inv) * (1.0 - 0.45 * fragGlow);
            vec3 n = normalize(fragNormal);
            vec3 v = eye * inv;
            vec3 pos = fragPos;
            {{LampLight}}
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0) + lamps;
            vec3 c = mix(mix(base.rgb * light + highlight, base.rgb, fragGlow), fogColor, fog);
            finalColor = vec4(grade(c), base.a);
        }
        """;

    /// <summary>
    /// The lit shader for meshes whose triangles are flat (each triangle's three normals alike), which is most of the
    /// world: the normal is the same all over a triangle, so it is passed unblended, and the sun and ambient light on it
    /// are worked out at the vertices (the colour they give is linear across the triangle). The pixels are left the
    /// lamps, the highlights, fog and the grade: the same picture as the lit shader for less of its per-pixel work.
    /// </summary>
    public const string FlatLitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;     // x: how much the vertex glows (lamps on a body)
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec4 fragEye;            // xyz: from the surface to the eye; w: how much fog shows (less on glowing vertices)
        out vec4 fragLit;            // the colour in the sun and ambient light, and the alpha
        out vec4 fragAlbedo;         // rgb: the colour lamps light; w: how much lamps and highlights show (not on glows)
        flat out vec3 fragNormal;
        flat out ivec2 lightList;
        {{InstanceModel}}
        void main()
        {
            lightList = ivec2(int(instanceTransform[0].w + 0.5), int(instanceTransform[1].w + 0.5));
            mat4 model = modelOf(instanceTransform);
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            float glow = vertexTexCoord2.x;
            vec4 base = vertexColor * mix(colDiffuse, vec4(1.0), glow);
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
            fragLit = vec4(mix(base.rgb * light, base.rgb, glow), base.a);
            fragAlbedo = vec4(base.rgb * (1.0 - glow), 1.0 - glow);
            fragEye = vec4(viewPos - world.xyz, 1.0 - 0.45 * glow);
            fragNormal = n;
            gl_Position = mvp * world;
        }
        """;

    public static readonly string FlatLitFragment = $$"""
        #version 330
        in vec4 fragEye;
        in vec4 fragLit;
        in vec4 fragAlbedo;
        flat in vec3 fragNormal;
        flat in ivec2 lightList;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        out vec4 finalColor;
        {{FogAndGrade}}
        {{Lamps}}
        void main()
        {
            vec3 eye = fragEye.xyz;
            float inv = inversesqrt(max(dot(eye, eye), 1e-8));
            float fog = fogOf(dot(eye, eye) * inv) * fragEye.w;
            vec3 v = eye * inv;
            vec3 n = fragNormal;
            vec3 pos = viewPos - eye;
            {{LampLight}}
            vec3 c = mix(fragLit.rgb + fragAlbedo.rgb * lamps + highlight * fragAlbedo.w, fogColor, fog);
            finalColor = vec4(grade(c), fragLit.a);
        }
        """;

    /// <summary>
    /// Lit surfaces that take only the sun and the ambient light (no lamp reaches the instance, no highlights) on
    /// meshes whose triangles are flat (each triangle's three normals alike): that light is the same all over a
    /// triangle, so it is worked out at the vertices with nothing lost; fog depends on each pixel's own distance, so the
    /// eye-to-surface vector (linear across a triangle) is interpolated and the fog and grade are finished per pixel.
    /// The same picture as the lit shader for a fraction of its per-pixel work.
    /// </summary>
    public const string SunLitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;     // x: how much the vertex glows
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 viewPos;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        out vec3 fragEye;
        out vec4 fragColor;
        out float fragGlow;
        {{InstanceModel}}
        void main()
        {
            mat4 model = modelOf(instanceTransform);
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            float glow = vertexTexCoord2.x;
            vec4 base = vertexColor * mix(colDiffuse, vec4(1.0), glow);
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
            fragColor = vec4(mix(base.rgb * light, base.rgb, glow), base.a);
            fragEye = viewPos - world.xyz;
            fragGlow = glow;
            gl_Position = mvp * world;
        }
        """;

    public const string SunLitFragment = $$"""
        #version 330
        in vec3 fragEye;
        in vec4 fragColor;
        in float fragGlow;
        out vec4 finalColor;
        {{FogAndGrade}}
        void main()
        {
            float fog = fogOf(length(fragEye)) * (1.0 - 0.45 * fragGlow);
            vec3 c = mix(fragColor.rgb, fogColor, fog);
            finalColor = vec4(grade(c), fragColor.a);
        }
        """;

    /// <summary>
    /// The lit shader's light worked out per vertex instead of per pixel (the low quality preset): sun, ambient and the
    /// instance's listed lights, fog and the grade at the vertices, no highlights; the pixels only blend the result.
    /// Light pools on large triangles come out coarse, but a software rasteriser's per-pixel lighting is gone.
    /// </summary>
    public static readonly string VertexLitVertex = $$"""
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in vec2 vertexTexCoord2;     // x: how much the vertex glows
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 colDiffuse;
        uniform vec3 sunDir;
        uniform vec3 sunColor;
        uniform vec3 ambient;
        {{LampArrays}}
        out vec4 fragColor;
        {{FogAndGrade}}
        {{InstanceModel}}
        void main()
        {
            int first = int(instanceTransform[0].w + 0.5), rest = int(instanceTransform[1].w + 0.5);
            int lightNum = first & 15;
            mat4 model = modelOf(instanceTransform);
            vec4 world = model * vec4(vertexPosition, 1.0);
            vec3 n = normalize(mat3(model) * vertexNormal);
            float glow = vertexTexCoord2.x;
            vec4 base = vertexColor * mix(colDiffuse, vec4(1.0), glow);
            vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
            for (int k = 0; k < lightNum; k++)
            {
                int i = (k < 4 ? first >> (4 + 4 * k) : rest >> (4 * (k - 4))) & 15;
                vec3 d = lightPos[i].xyz - world.xyz;
                float r = length(d);
                vec3 l = d / max(r, 1e-4);
                float att = max(1.0 - r / lightPos[i].w, 0.0);
                att *= att;
                if (lightDir[i].w > -1.5) att *= smoothstep(lightDir[i].w, lightColor[i].w, dot(-l, lightDir[i].xyz));
                light += lightColor[i].rgb * clamp(dot(n, l) * 0.6 + 0.4, 0.0, 1.0) * att;
            }
            float fog = fogOf(length(viewPos - world.xyz)) * (1.0 - 0.45 * glow);
            vec3 c = mix(mix(base.rgb * light, base.rgb, glow), fogColor, fog);
            fragColor = vec4(saturation != 1.0 ? grade(c) : c, base.a);
            gl_Position = mvp * world;
        }
        """;
}
