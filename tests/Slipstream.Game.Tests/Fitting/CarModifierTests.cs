/*
 * Tests what fitting does to a car: engine values from upgrade levels, paint, brake lights,
 * nitrous shield, shadow and camera points. Most tests go through Fitted, which starts a run,
 * applies CarFitting to the test car during setup and plays one frame. They then change the
 * profile, input or car state and read the result from the modifier or from Controller, which
 * merely holds the figures it is given. The caller owns the returned run and must dispose it.
 */
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Fitting;
using Slipstream.Game.Session;
using Slipstream.Game.Vehicle;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Tests.Fitout; // not ".Fitting": that would hide the game's Fitting namespace from the other tests

public sealed class CarModifierTests
{
    /// <summary>
    /// A plain holder for the tuning values, so a test can read exactly what the modifier last
    /// wrote without a working vehicle behind it.
    /// </summary>
    private sealed class Controller : IVehicleTuning
    {
        public float MaxSpeed { get; set; }
        public float BrakeTorque { get; set; }
        public float EngineTorque { get; set; }
    }

    /// <summary>
    /// The car index selects the table row and profile keys, while the object name can be set
    /// separately, as the brake light test needs.
    /// </summary>
    private static (GameRun run, CarModifier modifier, Controller controller) Fitted(int carIndex, Action? profile = null, string carName = "PlayerCar1(Clone)")
    {
        var controller = new Controller();
        CarModifier? modifier = null;
        var run = GameRun.Set(h =>
        {
            SceneObject car = h.StandIn;
            // Renamed before Apply, so fitting already sees the final name.
            if (carName != car.Name) car.Name = carName;
            modifier = CarFitting.Apply(car, carIndex, controller);
        }, () =>
        {
            // Set before the caller's own profile step, so a test can still override it. The paint
            // test does so with 0.
            Profile.SetInt("OnceTutorial", 1);
            profile?.Invoke();
        }, standIn: true);
        // One frame is played so that values set during a frame are in place as well as those set
        // by Apply.
        run.Frames(1);
        return (run, modifier!, controller);
    }

    /// <summary>
    /// The levels differ within a row, so a mix-up between the speed, brake and torque keys would
    /// show as a wrong figure.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 0, 0)]
    [InlineData(3, 2, 1, 2)]
    [InlineData(1, 3, 3, 3)]
    [InlineData(2, 1, 0, 5)]
    public void TheUpgradeLevelsGiveTopSpeedBrakesAndTorque(int speedLevel, int brakeLevel, int accLevel, int car)
    {
        string name = CarFitting.CarName(car);
        (GameRun run, CarModifier modifier, Controller controller) = Fitted(car, () =>
        {
            Profile.SetInt("SELECTEDCAR", car);
            Profile.SetInt(name + "Speed", speedLevel);
            Profile.SetInt(name + "Brakes", brakeLevel);
            Profile.SetInt(name + "Acc", accLevel);
        });
        using (run)
        {
            CarValues v = CarValueTable.Default.Cars[car];
            Assert.Equal(v.TopSpeeds[speedLevel], controller.MaxSpeed);
            Assert.Equal(v.BrakeTorques[brakeLevel], controller.BrakeTorque);
            // Read from BaseTorque because the torque given to the controller is worked out again
            // from the current speed.
            Assert.Equal(v.EngineTorques[accLevel], modifier.BaseTorque);
            Assert.Equal(v.TopSpeeds[speedLevel], GameState.TopSpeed);
            // The nitrous ceiling is the third top speed of the car, whatever speed level was
            // bought. In the row with speed level 0 it is still entry 2.
            Assert.Equal(v.TopSpeeds[2], modifier.NitrousCeiling);
            Assert.Equal(name, CarModifier.CurrentCarName);
        }
    }

    [Fact]
    public void Race8AlwaysFitsCar7WhateverTheGarageSelection()
    {
        (GameRun run, CarModifier modifier, Controller controller) = Fitted(7, () =>
        {
            // Race indexes start at 0, so 7 is the eighth race. The saved selection of car 2 is
            // there to be ignored.
            GameState.RaceIndex = 7;
            Profile.SetInt("SELECTEDCAR", 2);
        });
        using (run)
        {
            Assert.Equal(7, modifier.CarIndex);
            // No upgrades are stored for car 7, so its first top speed applies.
            Assert.Equal(CarValueTable.Default.Cars[7].TopSpeeds[0], controller.MaxSpeed);
        }
    }

    [Fact]
    public void ALevelBeyondTheTableUsesItsLastEntry()
    {
        (GameRun run, _, Controller controller) = Fitted(0, () => Profile.SetInt(CarFitting.CarName(0) + "Speed", 9));
        // The speed list ends at index 3, so level 9 is read as 3 instead of running past the end.
        using (run) Assert.Equal(CarValueTable.Default.Cars[0].TopSpeeds[3], controller.MaxSpeed);
    }

    [Theory]
    [InlineData(1, true, 4, "the saved colour")]
    [InlineData(1, false, -1, "no saved colour: the factory colour")]
    [InlineData(1, true, 99, "a saved index outside the palette: the factory colour")]
    [InlineData(0, true, 4, "the first guided run keeps the template's paint")]
    public void ThePaintComesFromTheCarsColorKey(int onceTutorial, bool saved, int index, string why)
    {
        (GameRun run, CarModifier modifier, _) = Fitted(3, () =>
        {
            // Replaces the value Fitted stored just before, so the row decides whether this is the
            // first guided run.
            Profile.SetInt("OnceTutorial", onceTutorial);
            Profile.SetInt("SELECTEDCAR", 3);
            if (saved) Profile.SetInt(CarFitting.CarName(3) + "color", index);
            Profile.SetInt(CarFitting.CarName(1) + "color", 2); // another car's choice must not leak in
        });
        using (run)
        {
            // The expected paint is picked in this order: the template's own colour during the
            // guided run, then a saved index that lies inside the palette, and otherwise the
            // factory colour.
            CarValues v = CarValueTable.Default.Cars[3];
            Color expected = onceTutorial != 1 ? new Color(0.2f, 0.3f, 0.4f)
                : saved && index < v.Palette.Length ? v.Palette[index] : v.DefaultColor;
            Assert.True(expected == modifier.Materials[0]!.Color, why);
            // The body must wear the very material the modifier holds, or later colour changes
            // would not show on the car.
            Assert.Same(modifier.Materials[0], modifier.Body!.Material);
        }
    }

    [Fact]
    public void PaintingOneCarNeverTintsAnotherMadeFromTheSameTemplate()
    {
        // Both cars start with this one material object, so tinting it directly would colour them
        // together.
        var shared = new Material("template paint", Color.White);
        CarModifier? a = null, b = null;
        using var run = GameRun.Set(h =>
        {
            // Assigned before Apply, because fitting has to find the shared material on the mesh
            // to be able to separate it.
            h.StandIn.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material = shared;
            a = CarFitting.Apply(h.StandIn, 0);
            SceneObject other = GameRun.BuildStandIn("Other");
            other.GetComponentInChildren<MeshRenderer>(includeInactive: true)!.Material = shared;
            b = CarFitting.Apply(other, 1);
        }, () =>
        {
            Profile.SetInt("OnceTutorial", 1);
            Profile.SetInt(CarFitting.CarName(0) + "color", 1);
        }, standIn: true);
        run.Frames(1);
        a!.Materials[0]!.Color = Color.Red;
        Assert.NotEqual(Color.Red, b!.Materials[0]!.Color);
        // The template must stay white too, or cars built from it afterwards would start with the
        // wrong paint.
        Assert.Equal(Color.White, shared.Color);
    }

    /// <summary>
    /// The reduced figures fit base torque / (1 + km/h / 100): 1200 at 200 km/h gives 1200 / 3 =
    /// 400, and 1400 at 300 gives 1400 / 4 = 350. At exactly 100 km/h nothing is cut yet, and a
    /// base of 1000 is left alone even at 300.
    /// </summary>
    [Theory]
    [InlineData(80f, 1200f, 1200f)]
    [InlineData(100f, 1200f, 1200f)]
    [InlineData(200f, 1200f, 400f)]
    [InlineData(300f, 1000f, 1000f)]
    [InlineData(300f, 1400f, 350f)]
    public void StrongEnginesAreTamedAbove100KmhSteadily(float kmh, float baseTorque, float expected)
    {
        (GameRun run, CarModifier modifier, Controller controller) = Fitted(0);
        using (run)
        {
            // Overrides the fitted torque, so the row does not depend on the value table.
            modifier.BaseTorque = baseTorque;
            run.Drive(kmh);
            // Collects the distinct figures over six frames. If the cut were applied to its own
            // result, 1200 would become 400 and then about 133, and the set would hold more than
            // one value.
            var seen = new HashSet<float>();
            for (int i = 0; i < 6; i++)
            {
                run.Frames(1);
                seen.Add(controller.EngineTorque);
            }
            Assert.Equal([expected], seen); // the same figure every frame, never alternating
        }
    }

    /// <summary>
    /// The outcome depends on the car's name. PlayerCar1 turns red and glows, then goes back on
    /// release. Car03 stays red and just stops glowing. PlayerCar8 does not change even while
    /// braking.
    /// </summary>
    [Theory]
    [InlineData("PlayerCar1(Clone)", true, 1f, 0f, MaterialKind.Emissive)]
    [InlineData("PlayerCar1(Clone)", false, 1f, 1f, MaterialKind.Lit)]
    [InlineData("Car03(Clone)", true, 1f, 0f, MaterialKind.Emissive)]
    [InlineData("Car03(Clone)", false, 1f, 0f, MaterialKind.Lit)]
    [InlineData("PlayerCar8(Clone)", true, 1f, 1f, MaterialKind.Lit)]
    public void BrakeLightsFollowTheBrakeButton(string carName, bool braking, float red, float green, MaterialKind kind)
    {
        (GameRun run, CarModifier modifier, _) = Fitted(0, carName: carName);
        using (run)
        {
            modifier.ApplyBrakeLights();
            // The brakes are always applied first, so the release rows prove a return from the lit
            // state and not just the starting look.
            if (!braking) modifier.ReleaseBrakeLights();
            Material light = modifier.BrakeLightMesh!.Material!;
            Assert.Equal(red, light.Color.R);
            Assert.Equal(green, light.Color.G);
            Assert.Equal(kind, light.Kind);
        }
    }

    [Fact]
    public void TheNitrousShieldGoesOverThePaintAndComesOffWhenTheNitrousIsSpent()
    {
        (GameRun run, CarModifier modifier, _) = Fitted(0);
        using (run)
        {
            // The shield depends on the memory size, so a large figure is set to allow it.
            SystemMemory.Megabytes = 4096;
            DrivingInput.NitrousOn = true;
            DrivingInput.Nitrous = 0.5f;
            modifier.ShieldColour = 2;
            modifier.ShowNitrousShield();
            // With nitrous on and some left, the shield must survive several frames, not just the
            // call that put it there.
            run.Frames(3);
            MeshRenderer body = modifier.Body!;
            Assert.True(modifier.ShieldOn);
            // The shield is a second material over the paint: slot 0 keeps the paint and slot 1
            // holds the shield chosen by ShieldColour.
            Assert.Equal(2, MaterialSlots.Count(body));
            Assert.Same(modifier.NitrousShields[2], MaterialSlots.Get(body, 1));

            DrivingInput.NitrousOn = false;
            DrivingInput.Nitrous = 0f;
            // Nothing calls for the shield to be removed. The next frame must see that the nitrous
            // is off and used up, and take it away.
            run.Frames(1);
            Assert.False(modifier.ShieldOn);
            Assert.Equal(1, MaterialSlots.Count(body));
            Assert.Same(modifier.Materials[0], body.Material);

            SystemMemory.Megabytes = 1024;
            modifier.ShowNitrousShield();
            // No frame runs between the call and this check, so with 1024 megabytes the call
            // itself must refuse the shield.
            Assert.False(modifier.ShieldOn);
            Assert.Equal(1, MaterialSlots.Count(body));
        }
    }

    [Fact]
    public void TheBlobShadowHidesWhileTheCarIsInTheAir()
    {
        (GameRun run, CarModifier modifier, _) = Fitted(0);
        using (run)
        {
            Assert.True(modifier.Shadow!.ActiveSelf);
            // The shadow is hidden at a height of 2.5 but shown at exactly 2, so the change lies
            // above 2 and no higher than 2.5.
            run.StandIn.Transform.Position = new System.Numerics.Vector3(0f, 2.5f, 0f);
            run.Frames(1);
            Assert.False(modifier.Shadow.ActiveSelf);
            run.StandIn.Transform.Position = new System.Numerics.Vector3(0f, 2f, 0f);
            run.Frames(1);
            Assert.True(modifier.Shadow.ActiveSelf);
        }
    }

    [Fact]
    public void FittingGivesTheCarTheCameraAimPointsAndJoltSource()
    {
        (GameRun run, _, _) = Fitted(0);
        using (run)
        {
            Assert.NotNull(run.StandIn.GetComponent<CollisionImpulseSource>());
            // Each camera point must hang directly under the car itself, so that it moves along
            // with it.
            foreach (string tag in new[] { "Camera", "Camera02", "Camera03" })
                Assert.Same(run.StandIn, Engine.Scenes.Scene.FindWithTag(tag)!.Parent);
        }
    }
}
