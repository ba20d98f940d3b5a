/*
 * Models a freight train and the track it runs on, and assembles the train's template. Body merges
 * locomotive and wagons into one cached mesh, while the head lamp is a mesh of its own because it
 * needs an emissive material. Template joins the two and adds a looping sound source. Track is
 * separate: it draws ballast, sleepers and rails into a mesh builder supplied by the caller.
 */
using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Sound;

namespace Slipstream.Game.Art;

/// <summary>
/// The desert freight train: a locomotive and a line of wagons, merged into one mesh, with a lit head lamp and the
/// rumble it makes going by (started by the <see cref="World.Train"/> that runs it).
/// </summary>
public static class TrainArt
{
    /// <summary>
    /// Body lays out the wagons from these lengths, so a change here alters how far the train
    /// reaches behind its origin, which is the middle of the locomotive.
    /// </summary>
    public const int Wagons = 7;
    public const float WagonLength = 14f;
    public const float LocoLength = 18f;
    public const float TrackOffsetX = -70f;

    public static Mesh Body => RoadArt.Cached("train", () =>
    {
        var b = new MeshBuilder();
        var loco = new Color(0.85f, 0.30f, 0.12f);
        var dark = new Color(0.12f, 0.12f, 0.13f);
        // Locomotive, nose towards +z.
        b.Box(new Vector3(0, 0.9f, 0), new Vector3(3.0f, 0.6f, LocoLength), dark);
        b.Box(new Vector3(0, 2.6f, -1.5f), new Vector3(2.9f, 2.8f, LocoLength - 5f), loco);
        b.Taper(new Vector3(0, 2.6f, LocoLength / 2 - 2f), new Vector3(2.9f, 2.8f, 3.5f), new Vector2(2.6f, 2.4f), -0.4f, loco.Scaled(1.1f));
        b.Box(new Vector3(0, 3.4f, LocoLength / 2 - 1.2f), new Vector3(2.3f, 0.8f, 0.05f), TrafficArt.Glass);
        b.Box(new Vector3(0, 4.1f, -1.5f), new Vector3(2.6f, 0.25f, LocoLength - 6f), new Color(0.9f, 0.9f, 0.88f));
        // The locomotive ends at -9 and the wagons start 1 further back at -10. From there z marks
        // the front of the next wagon's slot, so the first is centred at -17 and the second at
        // -31.
        float z = -LocoLength / 2 - 1f;
        var wagonColours = new[] { new Color(0.55f, 0.30f, 0.20f), new Color(0.35f, 0.40f, 0.45f), new Color(0.70f, 0.62f, 0.40f) };
        for (int i = 0; i < Wagons; i++)
        {
            float cz = z - WagonLength / 2;
            // Shorter than the slot by 0.8, which leaves that gap between neighbouring frames.
            b.Box(new Vector3(0, 0.9f, cz), new Vector3(2.8f, 0.5f, WagonLength - 0.8f), dark);
            Color c = wagonColours[i % wagonColours.Length];
            // Wagons 1 and 4 become tanks and the rest boxes. The three colours repeat in the same
            // rhythm, so tanks take the second colour.
            if (i % 3 == 1) b.Cylinder(new Vector3(0, 2.5f, cz), 1.4f, WagonLength - 1.6f, 10, Engine.Maths.Rotations.FromEuler(90, 0, 0), c);
            else b.Box(new Vector3(0, 2.5f, cz), new Vector3(2.9f, 2.8f, WagonLength - 1.2f), c);
            // k picks the end and s the side, giving four wheels per wagon, 4.5 from its centre,
            // with the centre height equal to the radius so that they reach down to y = 0.
            for (int k = -1; k <= 1; k += 2)
                for (int s = -1; s <= 1; s += 2)
                    b.Cylinder(new Vector3(s * 1.2f, 0.45f, cz + k * (WagonLength / 2 - 2.5f)), 0.45f, 0.3f, 8, Engine.Maths.Rotations.FromEuler(0, 0, 90), dark);
            z -= WagonLength;
        }
        return b.Build("train");
    });

    public static Mesh HeadLamp => RoadArt.Cached("train lamp", () =>
        new MeshBuilder().Box(new Vector3(0, 3.6f, LocoLength / 2 + 0.05f), new Vector3(0.6f, 0.4f, 0.1f), Color.White).Build("train lamp"));

    private static readonly Material Lamp = new("train lamp", new Color(1f, 0.92f, 0.7f), MaterialKind.Emissive);

    /// <summary>
    /// Each read creates a new Template, though the meshes come from the cache; keep the result if
    /// the same template is needed again.
    /// </summary>
    public static Template Template => new("Train", root =>
    {
        root.AddComponent<MeshRenderer>(r => { r.Mesh = Body; r.Material = RoadArt.Scenery; });
        var lamp = new SceneObject("HeadLamp");
        lamp.Transform.SetParent(root.Transform, false);
        lamp.AddComponent<MeshRenderer>(r => { r.Mesh = HeadLamp; r.Material = Lamp; });
        AudioMixer mixer = AudioListener.Mixer;
        // Runs before the group lookup below on the same mixer; keep that order.
        MixerLayout.Ensure(mixer);
        root.AddComponent<AudioSource>(a =>
        {
            a.Clip = GameSounds.TrainRumble;
            a.Loop = true;
            // Silent until other code raises the volume.
            a.Volume = 0f;
            a.MixerGroup = mixer.FindGroup(MixerLayout.Effects);
        });
    });

    /// <summary>Rails and sleepers along a desert segment (local z from -length to 0), at the track's x.</summary>
    public static void Track(MeshBuilder b, float length, Color sleeper, Color rail)
    {
        // Centre line of the track, at -71, with the rails 0.75 to either side.
        float x = TrackOffsetX - 1f;
        b.Box(new Vector3(x, 0.05f, -length / 2), new Vector3(4.2f, 0.3f, length), sleeper.Scaled(0.8f));
        // Sleepers start 1 in from the far end and stop short of 0: a length of 10 puts them at
        // -9, -6.5, -4 and -1.5. A length of 1 or less gets none.
        for (float z = -length + 1f; z < 0f; z += 2.5f)
            b.Box(new Vector3(x, 0.25f, z), new Vector3(3.2f, 0.15f, 0.5f), sleeper);
        b.Box(new Vector3(x - 0.75f, 0.42f, -length / 2), new Vector3(0.12f, 0.18f, length), rail);
        b.Box(new Vector3(x + 0.75f, 0.42f, -length / 2), new Vector3(0.12f, 0.18f, length), rail);
    }
}
