using System.Numerics;
using Slipstream.Engine.Scenes;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Rendering;

namespace Slipstream.Game.World;

/// <summary>
/// Lights the driving scene for an environment (1 desert day, 2 forest day, 3 desert night, 4 forest night) and the
/// weather: sky, fog colour and distance, the sun or moon's colour, and the ambient level.
/// </summary>
public static class EnvironmentLook
{
    /// <summary>Fog is complete at this distance in rain, and at <see cref="FogEndDry"/> otherwise.</summary>
    public const float FogEndRain = 300f;
    public const float FogEndDry = 500f;

    /// <summary>
    /// The game's ambient setting for lit environments is 3 on the authoring scale, where 1 is the sky's own light;
    /// our renderer's ambient is a plain multiplier of the ambient colour, so 3 maps to 3 x this.
    /// </summary>
    public const float AmbientScale = 0.15f;

    // The four skies: 0 desert day, 1 rain, 2 night, 3 forest day (zenith, horizon).
    internal static readonly (Color Top, Color Horizon)[] Skies =
    [
        (new Color(0.25f, 0.50f, 0.85f), new Color(0.67f, 0.67f, 0.67f)),
        (new Color(0.30f, 0.29f, 0.33f), new Color(0.46f, 0.38f, 0.42f)),
        (new Color(0.02f, 0.03f, 0.08f), new Color(0.09f, 0.14f, 0.16f)),
        (new Color(0.45f, 0.70f, 0.95f), new Color(0.92f, 1.00f, 1.00f)),
    ];

    /// <summary>The sun as the scene authors it, before the weather changes it.</summary>
    public static Color AuthoredSunColour(int env) => env switch
    {
        2 => new Color(0.95f, 0.97f, 1.0f),
        3 or 4 => new Color(0.86f, 0.86f, 0.86f),
        _ => new Color(1.0f, 0.95f, 0.85f),
    };

    /// <summary>The sun high and to the side by day; a low moon at night.</summary>
    public static Quaternion SunRotation(int env)
        => HighwayLayout.IsNight(env) ? Rotations.FromEuler(22f, -35f, 0f) : Rotations.FromEuler(50f, -30f, 0f);

    /// <summary>Applies the environment's look to the loaded scene; any other environment number changes nothing.</summary>
    public static void Apply(int env, bool raining, Light? sun = null) => Apply(Scene.Render, env, raining, sun);

    public static void Apply(RenderSettings render, int env, bool raining, Light? sun)
    {
        int sky = -1;
        Color? fog = null, light = null;
        float? ambient = null;
        switch (env)
        {
            case 1 when !raining: sky = 0; fog = new Color(0.67f, 0.67f, 0.67f, 1f); ambient = 3f; break;
            case 1: sky = 1; fog = new Color(0.44f, 0.36f, 0.40f, 0f); light = new Color(0.52f, 0.52f, 0.52f, 1f); ambient = 3f; break;
            case 2 when !raining: sky = 3; fog = new Color(0.92f, 1f, 1f, 1f); ambient = 3f; break;
            case 2: sky = 1; fog = new Color(0.48f, 0.34f, 0.38f, 1f); ambient = 3f; break;
            case 3 or 4: sky = 2; fog = new Color(0.09f, 0.14f, 0.16f, 1f); light = new Color(0.86f, 0.86f, 0.86f, 1f); break;
        }
        if (sky >= 0)
        {
            render.SkyTop = Skies[sky].Top;
            // The sky meets the fog at the horizon.
            render.SkyHorizon = fog!.Value.WithAlpha(1f);
        }
        if (fog is { } f)
        {
            render.FogEnabled = true;
            render.FogColor = f;
        }
        if (light is { } l && sun is not null) sun.Color = l;
        if (ambient is { } a)
        {
            render.AmbientIntensity = a * AmbientScale;
            render.AmbientColor = render.SkyHorizon;
        }
        else if (HighwayLayout.IsNight(env))
        {
            render.AmbientColor = new Color(0.35f, 0.42f, 0.60f);
        }
        render.FogEnd = raining ? FogEndRain : FogEndDry;
        render.FogStart = raining ? 20f : 60f;
    }
}
