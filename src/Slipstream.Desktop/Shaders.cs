namespace Slipstream.Desktop;

/// <summary>GLSL 330 sources: the one lit + fog shader every surface uses, and the post pass.</summary>
internal static class Shaders
{
    public const int MaxLights = 8;

    public const string LitVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform int instanced;
        out vec3 fragPos;
        out vec3 fragNormal;
        out vec4 fragColor;
        void main()
        {
            mat4 model = instanced == 1 ? instanceTransform : mat4(1.0);
            vec4 world = model * vec4(vertexPosition, 1.0);
            fragPos = world.xyz;
            // Rotation and uniform scale keep normals' directions; the fragment stage renormalises.
            fragNormal = mat3(model) * vertexNormal;
            fragColor = vertexColor;
            gl_Position = mvp * world;
        }
        """;

    public const string LitFragment = """
        #version 330
        #define MAX_LIGHTS 8
        in vec3 fragPos;
        in vec3 fragNormal;
        in vec4 fragColor;
        uniform vec4 colDiffuse;
        uniform int kind;            // 0 lit, 1 unlit, 2 emissive, 3 transparent (lit)
        uniform float shininess;
        uniform vec3 viewPos;
        uniform vec3 sunDir;         // the way sunlight travels
        uniform vec3 sunColor;
        uniform vec3 ambient;
        uniform vec3 fogColor;
        uniform vec2 fogRange;       // start, end; end <= start means no fog
        uniform int lightCount;
        uniform vec4 lightPos[MAX_LIGHTS];    // xyz, range
        uniform vec4 lightDir[MAX_LIGHTS];    // xyz, cosine of the outer cone (-2 for a point light)
        uniform vec4 lightColor[MAX_LIGHTS];  // rgb x intensity, cosine of the inner cone
        out vec4 finalColor;

        void main()
        {
            vec4 base = fragColor * colDiffuse;
            float dist = length(viewPos - fragPos);
            float fog = fogRange.y > fogRange.x ? clamp((dist - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
            vec3 c;
            if (kind == 1) c = base.rgb;
            else if (kind == 2) { c = base.rgb; fog *= 0.55; }
            else
            {
                vec3 n = normalize(fragNormal);
                vec3 v = (viewPos - fragPos) / max(dist, 1e-4);
                float gloss = 8.0 + shininess * 120.0;
                vec3 light = ambient + sunColor * max(dot(n, -sunDir), 0.0);
                vec3 spec = shininess > 0.0 ? sunColor * pow(max(dot(n, normalize(v - sunDir)), 0.0), gloss) * shininess : vec3(0.0);
                for (int i = 0; i < MAX_LIGHTS; i++)
                {
                    if (i >= lightCount) break;
                    vec3 d = lightPos[i].xyz - fragPos;
                    float r2 = dot(d, d);
                    float range = lightPos[i].w;
                    if (r2 >= range * range) continue;
                    float r = sqrt(r2);
                    vec3 l = d / max(r, 1e-4);
                    float att = 1.0 - r / range;
                    att *= att;
                    if (lightDir[i].w > -1.5) att *= smoothstep(lightDir[i].w, lightColor[i].w, dot(-l, lightDir[i].xyz));
                    // Half-wrapped diffuse so low lamps still pool light on the road.
                    float ndl = clamp(dot(n, l) * 0.6 + 0.4, 0.0, 1.0);
                    light += lightColor[i].rgb * ndl * att;
                    if (shininess > 0.0) spec += lightColor[i].rgb * att * pow(max(dot(n, normalize(l + v)), 0.0), gloss) * shininess;
                }
                c = base.rgb * light + spec;
            }
            finalColor = vec4(mix(c, fogColor, fog), base.a);
        }
        """;

    public const string PostVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string PostFragment = """
        #version 330
        in vec2 fragTexCoord;
        uniform sampler2D texture0;
        uniform float vignette;
        uniform float saturation;
        uniform vec2 aspect;
        out vec4 finalColor;
        void main()
        {
            vec3 c = texture(texture0, fragTexCoord).rgb;
            float luma = dot(c, vec3(0.299, 0.587, 0.114));
            c = mix(vec3(luma), c, saturation);
            vec2 d = (fragTexCoord - 0.5) * aspect;
            float edge = smoothstep(0.25, 0.85, length(d) * 1.2);
            c *= 1.0 - vignette * edge;
            finalColor = vec4(max(c, 0.0), 1.0);
        }
        """;
}
