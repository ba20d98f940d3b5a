using System.Diagnostics.CodeAnalysis;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Cameras;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Engine.Storage;
using Slipstream.Game.Vehicle;

namespace Slipstream.Game.Fitting;

/// <summary>
/// Fits the player's car out for the run: the garage's upgrade levels become the controller's top speed, brake and
/// engine torque; the body gets its paint (the police livery with it), rims, ride height and camber; brake lights and the strong-nitrous shield switch on and off; the blob
/// shadow hides while the car is in the air; and the engine torque is tamed at high speed.
/// </summary>
public sealed class CarModifier : Component
{
    public const string PlainBrakeLightsCar = "PlayerCar8(Clone)";
    public const string EmissiveBrakeLightsCar = "Car03(Clone)";

    public static CarModifier? Current { get; private set; }

    /// <summary><see cref="CarName"/> of the car in the run.</summary>
    public static string CurrentCarName { get; private set; }

    static CarModifier() => ResetStatics();

    [MemberNotNull(nameof(CurrentCarName))]
    internal static void ResetStatics()
    {
        Current = null;
        CurrentCarName = "";
    }

    public CarValueTable? Values { get; set; }
    public string Maker { get; set; } = "";
    public string Year { get; set; } = "";
    public string CarName { get; set; } = "";
    public float NitrousCeiling { get; set; }
    public MeshRenderer? Body { get; set; }
    public MeshRenderer? BrakeLightMesh { get; set; }
    public IVehicleTuning? Tuning { get; set; }
    public Material?[] NitrousShields { get; set; } = [];
    public Material?[] Materials { get; set; } = new Material?[2];
    public bool Dissolving { get; private set; }
    public int ShieldColour { get; set; }
    public bool ShieldOn { get; private set; }
    public float BaseTorque { get; set; }
    public int CarIndex { get; private set; }
    /// <summary>The car the run created (the spawn's choice, which falls back to car 0 for a car the game lacks).</summary>
    public int SpawnedCar { get; set; }
    public SceneObject? Shadow { get; set; }

    /// <summary>The car's height above which the blob shadow hides.</summary>
    public const float AirborneHeight = 2f;

    protected override void OnCreated()
    {
        if (!Current.IsAlive()) Current = this;
    }

    protected override void OnDestroyed()
    {
        if (Current == this) Current = null;
    }

    protected override void OnFirstFrame() => FitOut();

    /// <summary>The start of the run: upgrade levels, top speed and paint.</summary>
    internal void FitOut()
    {
        Dissolving = false;
        ShieldOn = false;
        CurrentCarName = CarName;
        // The saved rims are worn by ApplyLook; this line is for whoever debugs a garage choice.
        Log.Debug($"{CarName} rims: {Profile.GetInt(ProfileKeys.CarRims(CarName))}");

        int i = GameState.RaceIndex == 7 ? 7 : Profile.GetInt(ProfileKeys.SelectedCar);
        // A stale or hand-edited selection names no car: the car the spawn fell back to is the one fitted.
        if (Values?.Entry(i) is null) i = SpawnedCar;
        CarIndex = i;
        CarValues? v = Values?.Entry(i);
        if (v is null)
        {
            Log.Warning($"CarModifier on '{Name}': the car value table has no entry {i}; the car keeps its own figures.");
            return;
        }

        if (Tuning is not null)
        {
            Tuning.MaxSpeed = CarValues.AtLevel(v.TopSpeeds, Profile.GetInt(ProfileKeys.CarSpeed(CarName)));
            Tuning.BrakeTorque = CarValues.AtLevel(v.BrakeTorques, Profile.GetInt(ProfileKeys.CarBrakes(CarName)));
            Tuning.EngineTorque = CarValues.AtLevel(v.EngineTorques, Profile.GetInt(ProfileKeys.CarAcc(CarName)));
            BaseTorque = Tuning.EngineTorque;
            GameState.TopSpeed = Tuning.MaxSpeed;
        }
        else
        {
            GameState.TopSpeed = CarValues.AtLevel(v.TopSpeeds, Profile.GetInt(ProfileKeys.CarSpeed(CarName)));
        }

        ApplyPaint();
        ApplyLook();
        NitrousCeiling = CarValues.AtLevel(v.TopSpeeds, 2);
        // The shield's overlay is made now, hidden, rather than on the first nitrous of the run.
        if (SystemMemory.Megabytes > 1024 && Body.IsAlive()) MaterialSlots.Prepare(Body);
    }

    /// <summary>Paints the body with the saved colour, or the factory colour; the first guided run keeps the template's paint.</summary>
    public void ApplyPaint()
    {
        if (Profile.GetInt(ProfileKeys.OnceTutorial) != 1) return;
        CarValues? v = Values?.Entry(CarIndex);
        Material? paint = Materials.Length > 0 ? Materials[0] : null;
        if (v is null || paint is null) return;
        paint.Color = v.PaintOf(CarValues.SavedPaint(CarName, v.Palette.Length));
    }

    /// <summary>
    /// The rest of the garage's look: the police livery when that is the saved paint, the saved rims, ride height and
    /// camber. The first guided run keeps the template's look, as it keeps its paint.
    /// </summary>
    public void ApplyLook()
    {
        if (Profile.GetInt(ProfileKeys.OnceTutorial) != 1) return;
        CarValues? v = Values?.Entry(CarIndex);
        if (v is null || Values is null) return;
        CarBody body = CarCatalog.Shared[CarIndex].Body;
        CarTemplates.ShowLivery(Object, CarValues.SavedPaint(CarName, v.Palette.Length) == CarCatalog.PoliceLivery);
        if (Values.Rims.Count > 0) CarTemplates.ShowRims(Object, body, Values.Rims[CarValues.SavedRims(CarName, Values.Rims.Count)]);
        CarTemplates.ShowStance(Object, CarValues.StoredRide(CarValues.SavedRideStep(CarName)), CarValues.SavedCamber(CarName));
    }

    /// <summary>Puts the nitrous shield over the paint (skipped on small-memory machines).</summary>
    public void ShowNitrousShield()
    {
        if (SystemMemory.Megabytes <= 1024) return;
        ShieldOn = true;
        if (!Body.IsAlive()) return;
        Material? shield = ShieldColour >= 0 && ShieldColour < NitrousShields.Length ? NitrousShields[ShieldColour] : null;
        MaterialSlots.SetTwo(Body, Materials.Length > 0 ? Materials[0] : null, shield);
    }

    /// <summary>Takes the nitrous shield off again.</summary>
    public void HideNitrousShield()
    {
        if (Body.IsAlive()) MaterialSlots.SetOne(Body, Materials.Length > 0 ? Materials[0] : null);
        ShieldOn = false;
    }

    public void ApplyBrakeLights() => SetBrakeLights(true);

    public void ReleaseBrakeLights() => SetBrakeLights(false);

    private void SetBrakeLights(bool on)
    {
        if (Object.Name == PlainBrakeLightsCar || !BrakeLightMesh.IsAlive() || BrakeLightMesh.Material is not { } light) return;
        if (Object.Name == EmissiveBrakeLightsCar)
        {
            // This car's lights glow by their emission alone: red on, none off.
            light.Kind = on ? MaterialKind.Emissive : MaterialKind.Lit;
            if (on) light.Color = Color.Red;
            return;
        }
        light.Color = on ? Color.Red : Color.White;
        light.Kind = on ? MaterialKind.Emissive : MaterialKind.Lit;
    }

    protected override void OnFrame()
    {
        if (Shadow.IsAlive())
        {
            bool airborne = Transform.Position.Y > AirborneHeight;
            if (Shadow.ActiveSelf == airborne) Shadow.SetActive(!airborne);
        }

        if (!DrivingInput.NitrousOn && DrivingInput.Nitrous <= 0f && ShieldOn) HideNitrousShield();

        if (Tuning is not null) Tuning.EngineTorque = TorqueAt(GameState.Speed, BaseTorque);
    }

    /// <summary>
    /// Engine torque at a speed: above 100 km/h a base above 1000 is divided by (speed / 100 + 1), so strong engines do
    /// not run away at the top end; otherwise the base torque.
    /// </summary>
    public static float TorqueAt(float speedKmh, float baseTorque)
        => speedKmh > 100f && baseTorque > 1000f ? baseTorque / (speedKmh / 100f + 1f) : baseTorque;
}
