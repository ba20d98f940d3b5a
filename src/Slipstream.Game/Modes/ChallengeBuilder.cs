/*
 * Assembles the challenge mode and the star it uses. Build lets ChallengeHudLayout create the HUD,
 * then adds ChallengeMode to the mode object and hands it the HUD parts together with a template
 * whose builder is BuildStar. BuildStar fills a given root with the visuals, a trigger box, a
 * chime and the ChallengeStar component, and StarMesh generates the star's geometry in code.
 */
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Hud;

namespace Slipstream.Game.Modes;

/// <summary>Puts challenges into the driving scene: the mode on its mode object (switched on in challenges only), its HUD in the in-game panel and the star it places.</summary>
public static class ChallengeBuilder
{
    /// <summary>
    /// Static, so each star BuildStar makes is given these same two material instances.
    /// </summary>
    private static readonly Material StarGold = new("challenge-star", new Color(1f, 0.8f, 0.15f), MaterialKind.Emissive);
    private static readonly Material StarHalo = new("challenge-star-halo", new Color(1f, 0.75f, 0.2f, 0.5f), MaterialKind.Additive);

    public static ChallengeMode Build(SceneObject modeObject, SceneObject hud)
    {
        ChallengeHudLayout.Parts p = ChallengeHudLayout.Build(hud);
        return modeObject.AddComponent<ChallengeMode>(m =>
        {
            // BuildStar is passed as a delegate, so Build itself creates no star.
            m.Star = new Template("Star", BuildStar);
            m.DescriptionPanel = p.Description;
            m.DescriptionTitle = p.DescriptionTitle;
            m.DescriptionText = p.DescriptionText;
            m.GoalPanel = p.Goal;
            m.GoalTitle = p.GoalTitle;
            m.GoalText = p.GoalText;
            m.ClockPanel = p.Clock;
            m.ClockCaption = p.ClockCaption;
            m.ClockLabel = p.ClockLabel;
            m.StarPanel = p.Stars;
            m.StarLabel = p.StarLabel;
        });
    }

    private static void BuildStar(SceneObject root)
    {
        // The visuals sit on a child of their own, with the halo beneath it, so ChallengeStar can
        // handle them through Look apart from the collider and sound on the root.
        var look = new SceneObject("Look");
        look.Transform.SetParent(root.Transform, false);
        look.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = RoadArt.Cached("challenge-star", StarMesh);
            r.Material = StarGold;
            r.CastsShadow = false;
        });
        var halo = new SceneObject("Halo");
        halo.Transform.SetParent(look.Transform, false);
        // The quarter turn takes the disc's local Y axis to -Z, the axis that the star's flat
        // faces look along.
        halo.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
        halo.AddComponent<MeshRenderer>(r =>
        {
            r.Mesh = RoadArt.Cached("challenge-star-halo", static () => new MeshBuilder().GlowDisc(Vector3.Zero, 1.6f, 24, 4, Color.White).Build("challenge-star-halo"));
            r.Material = StarHalo;
            r.CastsShadow = false;
        });
        root.AddComponent<BoxCollider>(c =>
        {
            // A trigger detects a car without stopping it; the box is larger than the visible
            // star, so a near pass counts too.
            c.IsTrigger = true;
            c.Size = new Vector3(2.4f, 3f, 2.5f);
        });
        AudioSource chime = root.AddComponent<AudioSource>(a => { a.Clip = SoundBank.Get(SoundBank.PickupName); a.Volume = 0.9f; });
        root.AddComponent<ChallengeStar>(s =>
        {
            s.Chime = chime;
            s.Look = look;
        });
    }

    /// <summary>A five-pointed star standing upright, 1.7 m across and 0.3 m thick.</summary>
    private static Mesh StarMesh()
    {
        const int points = 5;
        const float outer = 0.85f, inner = 0.36f, half = 0.15f;
        var b = new MeshBuilder();
        var rim = new Vector3[points * 2];
        for (int i = 0; i < rim.Length; i++)
        {
            // Ten rim points, 36 degrees apart, alternate between tip and notch. Point 0 is at 90
            // degrees, so a tip points straight up at (0, 0.85), and the order is
            // counter-clockwise seen from +Z.
            float a = MathF.PI / 2f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            rim[i] = new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, 0f);
        }
        Color gold = Color.White;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var normal = new Vector3(0f, 0f, side);
            int centre = b.Vertex(new Vector3(0f, 0f, side * half), normal, gold);
            for (int i = 0; i < rim.Length; i++)
            {
                int p0 = b.Vertex(rim[i] + normal * half, normal, gold);
                int p1 = b.Vertex(rim[(i + 1) % rim.Length] + normal * half, normal, gold);
                // The back face swaps two corners so that its triangles also run counter-clockwise
                // when seen from outside.
                if (side > 0f) b.Triangle(centre, p0, p1);
                else b.Triangle(centre, p1, p0);
            }
        }
        for (int i = 0; i < rim.Length; i++)
        {
            // The modulo joins point 9 back to point 0 and closes the outline; each quad spans the
            // thickness from -0.15 to 0.15.
            Vector3 a = rim[i], c = rim[(i + 1) % rim.Length];
            b.Quad(a + new Vector3(0, 0, -half), c + new Vector3(0, 0, -half), c + new Vector3(0, 0, half), a + new Vector3(0, 0, half), gold);
        }
        return b.Build("challenge-star");
    }
}
