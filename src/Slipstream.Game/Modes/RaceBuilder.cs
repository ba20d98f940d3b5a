using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Core;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.World;
using Slipstream.Game.World.Traffic;

namespace Slipstream.Game.Modes;

/// <summary>
/// The race mode's part of the driving scene: the race controller on the racing object (switched on in race mode
/// only), its finish-line template with the gantry and the four camera points, the intro on the race's cutscene
/// object, and the progress bar and trackers over the dashboard.
/// </summary>
public static class RaceBuilder
{
    private static readonly Material GantryMetal = new("finish-gantry", new Color(0.82f, 0.84f, 0.88f)) { Shininess = 40f };
    private static readonly Material BannerRed = new("finish-banner", new Color(0.85f, 0.12f, 0.1f));
    private static readonly Material CheckWhite = new("finish-check-white", new Color(0.95f, 0.95f, 0.95f));
    private static readonly Material CheckBlack = new("finish-check-black", new Color(0.08f, 0.08f, 0.08f));

    /// <summary>The camera points of the finish presentation, relative to the player's car as each cut comes.</summary>
    private static readonly Vector3[] FinishShots =
    [
        new(-6f, 1.4f, 24f), // low ahead on the left: the car, still at full speed for a moment, runs up to it
        new(4f, 0.8f, -4f), // low behind on the right
        new(-3f, 2.5f, -10f), // behind and above on the left
        new(0f, 6f, 25f), // high ahead, looking back down the road
    ];

    public static void Build(SceneObject racing, SceneObject cutscene, SessionController session)
    {
        RaceController race = racing.AddComponent<RaceController>();
        race.FinishLineTemplate = new Template("FinishLine", FinishLine);
        TrafficKindData[] kinds = TrafficContent.Kinds;
        var traffic = new Template[Math.Min(3, kinds.Length)];
        for (int i = 0; i < traffic.Length; i++) traffic[i] = Art.TrafficTemplates.RaceCar(kinds[i]);
        race.TrafficTemplates = traffic;
        SceneObject inGame = session.MainMenuPanel ?? throw new InvalidOperationException("the driving scene has no dashboard panel");
        race.Hud = RaceHudLayout.Build(inGame, out Slider progress, out RaceTracker[] trackers);
        race.ProgressBar = progress;
        race.Trackers = trackers;

        RaceIntroSignals signals = cutscene.GetComponent<RaceIntroSignals>() ?? cutscene.AddComponent<RaceIntroSignals>();
        cutscene.AddComponent<RaceIntro>(i => i.Signals = signals);
    }

    private static void FinishLine(SceneObject root)
    {
        float half = HighwayLayout.BarrierX;
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            Part(root, "Post", new Vector3(side * (half + 0.4f), 3f, 0f), new Vector3(0.5f, 6f, 0.5f), GantryMetal);
        Part(root, "Beam", new Vector3(0f, 6.2f, 0f), new Vector3(half * 2f + 1.3f, 0.5f, 0.5f), GantryMetal);
        Part(root, "Banner", new Vector3(0f, 5.3f, 0f), new Vector3(half * 1.4f, 1.3f, 0.15f), BannerRed);
        // The chequered band across the road.
        const int squares = 18;
        float width = HighwayLayout.RoadHalfWidth * 2f / squares;
        for (int row = 0; row < 2; row++)
            for (int i = 0; i < squares; i++)
                Part(root, "Check", new Vector3(-HighwayLayout.RoadHalfWidth + (i + 0.5f) * width, 0.02f, (row - 0.5f) * width),
                    new Vector3(width, 0.02f, width), (i + row) % 2 == 0 ? CheckWhite : CheckBlack);

        root.AddComponent<BoxCollider>(b =>
        {
            b.IsTrigger = true;
            b.Center = new Vector3(0f, 2f, 0f);
            b.Size = new Vector3(half * 2f, 4f, 1.5f);
        });
        RaceFinishLine line = root.AddComponent<RaceFinishLine>();
        for (int i = 0; i < FinishShots.Length; i++)
        {
            var point = new SceneObject("CameraPoint" + (i + 1));
            point.Transform.SetParent(root.Transform, false);
            point.Transform.LocalPosition = FinishShots[i];
            line.CameraPoints[i] = point.Transform;
        }
        line.Enter = Sound(root, "Enter", SoundBank.Nitrous, 0.8f);
        line.Exit = Sound(root, "Exit", SoundBank.Confirm, 0.8f);
    }

    private static void Part(SceneObject root, string name, Vector3 at, Vector3 size, Material material)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = size;
        o.AddComponent<MeshRenderer>(r => { r.Mesh = Meshes.Cube; r.Material = material; });
    }

    private static AudioSource Sound(SceneObject root, string name, AudioClip clip, float volume)
    {
        var o = new SceneObject(name);
        o.Transform.SetParent(root.Transform, false);
        return o.AddComponent<AudioSource>(a => { a.Clip = clip; a.Volume = volume; });
    }
}
