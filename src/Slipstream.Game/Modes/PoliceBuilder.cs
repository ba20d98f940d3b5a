using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.UI;
using Slipstream.Game.Art;
using Slipstream.Game.Content;
using Slipstream.Game.Hud;
using Slipstream.Game.Session;
using Slipstream.Game.Sound;

namespace Slipstream.Game.Modes;

/// <summary>
/// Puts the police into the driving scene: the gate with its chase controller, the pursuit car's template, the
/// cut-in, the police panels of the HUD, the free run's countdown, and the escort with its siren for police chase
/// mode. <see cref="Escort"/> fills any object with police cars that follow it (the police race places its own).
/// </summary>
public static class PoliceBuilder
{
    /// <summary>Where the escort's cars sit around the player's car: one in each next lane, just behind, boxing it in.</summary>
    public static readonly Vector3[] EscortPlaces = [new(-3.6f, 0f, -2.5f), new(3.6f, 0f, -4.5f), new(0f, 0f, -14f)];

    public static void Build(SessionController session, ModeObjects modes)
    {
        PursuitTuning tuning = PursuitTuning.Shared;
        SceneObject ui = session.UiRoot ?? throw new InvalidOperationException("the driving scene has no interface root");
        PoliceLayout.Panels panels = PoliceLayout.Build(ui);
        AudioMixer mixer = AudioListener.Mixer;
        MixerLayout.Ensure(mixer);

        SceneObject gate = session.PoliceTrigger ?? throw new InvalidOperationException("the driving scene has no police trigger");
        gate.AddComponent<BoxCollider>(c =>
        {
            c.IsTrigger = true;
            c.Center = new Vector3(0f, 2f, 0f);
            c.Size = new Vector3(60f, 6f, 3f);
        });

        var cutsceneRoot = new SceneObject("PoliceCutscene");
        cutsceneRoot.Transform.SetParent(gate.Transform.Parent, false);
        SceneObject plane = PoliceProps.Decoration(cutsceneRoot, Vector3.Zero);
        plane.SetActive(false);
        PursuitCutscene cutscene = cutsceneRoot.AddComponent<PursuitCutscene>(c =>
        {
            c.PoliceCar = plane;
            c.Letterbox = panels.Letterbox;
        });

        gate.AddComponent<PursuitController>(p =>
        {
            p.Tuning = tuning;
            p.PursuitCarTemplate = PoliceProps.PursuitCar(tuning);
            p.Cutscene = cutscene;
            p.CameraFlash = panels.CameraFlash;
            p.Indicator = panels.Indicator;
            p.StartedNotice = panels.StartedNotice;
            p.EscapedNotice = panels.EscapedNotice;
            p.UnderSpeedNotice = panels.UnderSpeedNotice;
            p.Bust = panels.Bust;
            p.BustedBanner = panels.BustedBanner;
            p.LightsOverlay = panels.Lights;
            p.Controls = session.ControlsPanel?.GetComponent<CanvasGroup>();
            p.Music = gate.AddComponent<AudioSource>(a =>
            {
                a.Clip = SoundBank.Get(SoundBank.MusicChaseName);
                a.Loop = true;
                a.MixerGroup = mixer.FindGroup(MixerLayout.PoliceMusic);
            });
            p.Voice = gate.AddComponent<AudioSource>(a => a.MixerGroup = mixer.FindGroup(MixerLayout.Effects));
        });

        if (modes.FreeMode is { } free)
            free.AddComponent<FreeRunTimer>(t =>
            {
                t.Timer = panels.FreeRunTimer;
                t.SecondsLeft = tuning.FreeRunSeconds;
            });

        if (session.PoliceCars is { } escort) Escort(escort);
        var siren = new SceneObject("PoliceSound");
        siren.Transform.SetParent(gate.Transform.Parent, false);
        siren.AddComponent<PoliceSiren>(s =>
        {
            s.Lights = panels.Lights;
            s.Siren = siren.AddComponent<AudioSource>(a =>
            {
                a.Clip = SoundBank.Siren;
                a.Loop = true;
                a.Volume = 0f;
                a.MixerGroup = mixer.FindGroup(MixerLayout.Effects);
            });
        });
    }

    /// <summary>Police cars with flashing light bars under <paramref name="parent"/>, weaving behind it.</summary>
    public static PoliceEscort Escort(SceneObject parent)
    {
        var cars = new Transform[EscortPlaces.Length];
        for (int i = 0; i < cars.Length; i++)
            cars[i] = PoliceProps.Decoration(parent, EscortPlaces[i], i * 0.45f).Transform;
        return parent.AddComponent<PoliceEscort>(e => e.Cars = cars);
    }
}
