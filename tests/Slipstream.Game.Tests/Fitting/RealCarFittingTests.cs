/*
 * Checks that CarFitting.Apply turns a car instantiated from the catalogue's templates into the
 * player's car, with the upgrades and the look stored in the profile. The profile is filled in the
 * second callback of GameRun.Set, which runs before the host starts, so the stored levels are in
 * place when the build callback instantiates and fits the car. After one frame the tests compare
 * the car's components, meshes and transforms with figures worked out from the same catalogue.
 */
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Fitting;
using Slipstream.Game.Vehicle;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Tests.Fitout; // not ".Fitting": that would hide the game's Fitting namespace from the other tests

public sealed class RealCarFittingTests
{
    [Theory]
    [InlineData(1, 2, 1, 3)]
    [InlineData(6, 0, 3, 1)]
    public void APlayerCarFromTheGarageListGetsItsUpgradesOnItsOwnController(int car, int speedLevel, int brakeLevel, int accLevel)
    {
        CarData data = CarCatalog.Shared[car];
        CarModifier? modifier = null;
        SceneObject? built = null;
        using var run = GameRun.Set(_ =>
        {
            built = CarTemplates.All(CarCatalog.Shared)[car]!.Instantiate();
            modifier = CarFitting.Apply(built, car);
        }, () =>
        {
            Profile.SetInt("OnceTutorial", 1);
            Profile.SetInt("SELECTEDCAR", car);
            Profile.SetInt(data.Key + "Speed", speedLevel);
            Profile.SetInt(data.Key + "Brakes", brakeLevel);
            Profile.SetInt(data.Key + "Acc", accLevel);
        }, standIn: true);
        run.Frames(1);
        CarController controller = built!.GetComponent<CarController>()!;
        Assert.Equal(data.TopSpeeds[speedLevel], controller.TopSpeed);
        // Speed is looked up by level, but torque is the car's base figure times the upgrade step,
        // rounded to a whole number; the test must round the same way to compare exactly.
        Assert.Equal(MathF.Round(data.BrakeTorque * CarValueTable.UpgradeSteps[brakeLevel]), controller.BrakeTorque);
        Assert.Equal(MathF.Round(data.EngineTorque * CarValueTable.UpgradeSteps[accLevel]), modifier!.BaseTorque);
        Assert.Equal(data.TopSpeeds[speedLevel], GameState.TopSpeed);
        Assert.Equal(data.Key, CarModifier.CurrentCarName);
        Assert.Same(modifier, built.GetComponent<PlayerCar>()!.Modifier);
        // The nitrous ceiling is the level 2 speed whatever level the car has; the second row, at
        // speed level 0, tells the two apart.
        Assert.Equal(data.TopSpeeds[2], built.GetComponent<PlayerCar>()!.NitrousCeiling);

        var lamps = new List<MeshRenderer>();
        built.Transform.Find(CarFitting.BodyName)!.Find(CarFitting.BrakeLightsName)!.Object.GetComponentsInChildren(lamps, includeInactive: true);
        // Assert.All passes on an empty list, so the count has to be checked first.
        Assert.True(lamps.Count >= 2);
        Assert.All(lamps, l => Assert.Same(modifier.BrakeLightMesh!.Material, l.Material));
        Assert.Same(modifier.Materials[0], built.Transform.Find("Body")!.Object.GetComponent<MeshRenderer>()!.Material);
    }

    [Theory]
    [InlineData(true)]   // after the guided run: the garage's look
    [InlineData(false)]  // the guided run keeps the template's look
    public void TheCarWearsTheGaragesPaintLiveryRimsAndStanceInTheRun(bool tutorialDone)
    {
        const int car = 3;
        CarData data = CarCatalog.Shared[car];
        SceneObject? built = null;
        using var run = GameRun.Set(_ =>
        {
            built = CarTemplates.All(CarCatalog.Shared)[car]!.Instantiate();
            CarFitting.Apply(built, car);
        }, () =>
        {
            Profile.SetInt("OnceTutorial", tutorialDone ? 1 : 0);
            Profile.SetInt("SELECTEDCAR", car);
            Profile.SetInt(data.Key + "color", CarCatalog.PoliceLivery);
            Profile.SetInt(data.Key + "Rims", 4);
            // The profile holds converted figures, not slider steps, so the steps -3 and 5 go
            // through the same conversion as the game's.
            Profile.SetFloat(data.Key + "Suspension", CarValues.StoredRide(-3));
            Profile.SetFloat(data.Key + "Camber", CarValues.StoredCamber(5));
        }, standIn: true);
        run.Frames(1);
        Transform body = built!.Transform.Find(CarFitting.BodyName)!;
        Transform frontRight = built.Transform.Find(CarTemplates.WheelNames[1])!;
        Mesh wheel = frontRight.Find(CarTemplates.SpinName)!.Object.GetComponent<MeshRenderer>()!.Mesh!;
        float radius = CarModels.ShapeOf(data.Body).WheelRadius;
        if (tutorialDone)
        {
            Assert.Equal(CarCatalog.Shared.Palette[CarCatalog.PoliceLivery].Colour, body.Object.GetComponent<MeshRenderer>()!.Material!.Color);
            Assert.True(body.Find(CarTemplates.LiveryName)!.Object.ActiveSelf);
            // Same compares references, so this relies on CarModels.Wheel handing back one shared
            // mesh for equal radius, rim and side; index 1 of the wheel names is a right-hand
            // wheel, hence right: true.
            Assert.Same(CarModels.Wheel(radius, CarCatalog.Shared.Rims[4], right: true), wheel);
            // Three steps down lower the body by three times RideStep, while the camber step shows
            // up directly as 5 degrees about the wheel's Z axis.
            Assert.Equal(-3 * CarValues.RideStep, body.LocalPosition.Y, 0.0001f);
            Assert.Equal(5f, Rotations.ToEuler(frontRight.LocalRotation).Z, 0.01f);
        }
        else
        {
            // The profile holds the same choices as in the other row, so only the tutorial flag
            // can make the car keep its own paint, first rims and level body.
            Assert.Equal(data.Paint, body.Object.GetComponent<MeshRenderer>()!.Material!.Color);
            Assert.False(body.Find(CarTemplates.LiveryName)!.Object.ActiveSelf);
            Assert.Same(CarModels.Wheel(radius, CarCatalog.Shared.Rims[0], right: true), wheel);
            Assert.Equal(0f, body.LocalPosition.Y);
        }
    }
}
