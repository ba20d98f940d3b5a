using System.Numerics;
using Slipstream.Engine.Audio;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Physics;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Content;
using Slipstream.Game.Core;

namespace Slipstream.Game.Modes;

/// <summary>
/// A race opponent as a template: the look of one of the player cars in its own paint, on a body that slides along
/// the road (no gravity, held upright and at road height), tagged "Enemy" on the "AiCar" layer so the player's
/// slipstream ray takes it for a car to draft, with its engine sound and the driver.
/// </summary>
public static class RaceOpponentTemplate
{
    public const float Mass = 1200f;

    public static Template For(CarData car, int index) => new("Opponent" + (index + 1), root => Build(root, car, index));

    private static void Build(SceneObject root, CarData car, int index)
    {
        CarShape s = CarModels.ShapeOf(car.Body);
        root.Tag = Tags.Enemy;
        root.Layer = DrivingLayers.AiCar;
        var paint = new Material($"opponent-paint-{index}", car.Paint) { Shininess = 48f };
        SceneObject body = CarTemplates.BuildLook(root, car, paint, DrivingLayers.AiCar, DrivingLayers.AiCar, DrivingLayers.AiCar);
        body.Tag = Tags.Enemy;
        CarTemplates.AddWetReflections(root, car, DrivingLayers.AiCar);

        var wheels = new Transform[CarTemplates.WheelNames.Length];
        for (int i = 0; i < wheels.Length; i++) wheels[i] = root.Transform.Find(CarTemplates.WheelNames[i])!.Find(CarTemplates.SpinName)!;

        RigidBody rb = root.AddComponent<RigidBody>();
        rb.Mass = Mass;
        rb.UseGravity = false;
        rb.Freeze = BodyFreeze.PositionY | BodyFreeze.Rotation;
        BoxCollider box = root.AddComponent<BoxCollider>();
        float bottom = s.WheelRadius * 0.9f;
        box.Center = new Vector3(0, (bottom + s.Top) * 0.5f, 0);
        box.Size = new Vector3(s.Width, s.Top - bottom, s.Length);

        var engine = new SceneObject("Engine") { Layer = DrivingLayers.AiCar };
        engine.Transform.SetParent(root.Transform, false);
        AudioSource sound = engine.AddComponent<AudioSource>(a =>
        {
            a.Clip = SoundBank.Engine;
            a.Loop = true;
            a.Volume = 0.35f;
        });

        root.AddComponent<RaceOpponent>(o =>
        {
            o.Wheels = wheels;
            o.WheelRadius = s.WheelRadius;
            o.Engine = sound;
            o.FrontLights = body.Transform.Find(CarTemplates.HeadLightsName)?.Object;
            o.Paint = paint;
        });
    }
}
