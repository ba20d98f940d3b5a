using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Cameras;
using Slipstream.Game.Core;
using Slipstream.Engine.Storage;

namespace Slipstream.Game.Fitting;

/// <summary>
/// Fits the player's car out for the run: the garage's upgrade levels become the controller's top speed, brake and
/// engine torque; the body gets its paint; brake lights and the strong-nitrous shield switch on and off; the blob
/// shadow hides while the car is in the air; and the engine torque is tamed at high speed.
/// </summary>
public sealed class CarModifier : Component
{
    public const string PlainBrakeLightsCar = "PlayerCar8(Clone)";
    public const string EmissiveBrakeLightsCar = "Car03(Clone)";

    public static CarModifier? instance { get; set; }

    /// <summary>carName of the car in the run.</summary>
    public static string carNameStatic { get; private set; } = "";

    public car_values? carvalue { get; set; }
    public string carCompany { get; set; } = "";
    public string carYear { get; set; } = "";
    public string carName { get; set; } = "";
    public float SpeedLevel03 { get; set; }
    public MeshRenderer? bodyToColor { get; set; }
    public MeshRenderer? brakesMesh { get; set; }
    public IVehicleTuning? thisCarController { get; set; }
    public Material?[] nos_shield { get; set; } = [];
    public Material?[] cars_mat { get; set; } = new Material?[2];
    public bool dissolve { get; private set; }
    public int current_color_for_cos { get; set; }
    public bool extreme_nos { get; private set; }
    public float torque { get; set; }
    public int car_no { get; private set; }
    public SceneObject? shadow { get; set; }

    /// <summary>The car's height above which the blob shadow hides.</summary>
    public const float AirborneHeight = 2f;

    protected override void OnCreated()
    {
        if (!instance.IsAlive()) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    protected override void OnFirstFrame() => FitOut();

    /// <summary>The start of the run: upgrade levels, top speed and paint.</summary>
    internal void FitOut()
    {
        dissolve = false;
        extreme_nos = false;
        carNameStatic = carName;
        Apply_Rims();

        int i = Constants.cur_race_no == 7 ? 7 : Profile.GetInt(ProfileKeys.SelectedCar);
        car_no = i;
        access_values? v = carvalue?.Entry(i);
        if (v is null)
        {
            Log.Warning($"CarModifier on '{Name}': the car value table has no entry {i}; the car keeps its own figures.");
            return;
        }

        if (thisCarController is not null)
        {
            thisCarController.MaxSpeed = access_values.AtLevel(v.speed, Profile.GetInt(ProfileKeys.CarSpeed(carName)));
            thisCarController.BrakeTorque = access_values.AtLevel(v.brakes, Profile.GetInt(ProfileKeys.CarBrakes(carName)));
            thisCarController.EngineTorque = access_values.AtLevel(v.power, Profile.GetInt(ProfileKeys.CarAcc(carName)));
            torque = thisCarController.EngineTorque;
            Constants.maximumspeed = thisCarController.MaxSpeed;
        }
        else
        {
            Constants.maximumspeed = access_values.AtLevel(v.speed, Profile.GetInt(ProfileKeys.CarSpeed(carName)));
        }

        Set_color();
        SpeedLevel03 = access_values.AtLevel(v.speed, 2);
    }

    /// <summary>Paints the body with the saved colour, or the factory colour; the first guided run keeps the template's paint.</summary>
    public void Set_color()
    {
        if (Profile.GetInt(ProfileKeys.OnceTutorial) != 1) return;
        access_values? v = carvalue?.Entry(car_no);
        Material? paint = cars_mat.Length > 0 ? cars_mat[0] : null;
        if (v is null || paint is null) return;
        string key = ProfileKeys.CarColor(carName);
        if (Profile.HasKey(key))
        {
            int index = Profile.GetInt(key);
            paint.Color = index >= 0 && index < v.color.Length ? v.color[index] : v.DefaultColor;
        }
        else
        {
            paint.Color = v.DefaultColor;
        }
    }

    /// <summary>Reports the car's rims choice (the rims themselves are fitted in the garage).</summary>
    public void Apply_Rims() => Log.Info($"{carName} rims: {Profile.GetInt(ProfileKeys.CarRims(carName))}");

    /// <summary>Puts the nitrous shield over the paint (skipped on small-memory machines).</summary>
    public void Extreme_nos()
    {
        if (DeviceFacts.SystemMemoryMb <= 1024) return;
        extreme_nos = true;
        if (!bodyToColor.IsAlive()) return;
        Material? shield = current_color_for_cos >= 0 && current_color_for_cos < nos_shield.Length ? nos_shield[current_color_for_cos] : null;
        MaterialSlots.SetTwo(bodyToColor, cars_mat.Length > 0 ? cars_mat[0] : null, shield);
    }

    /// <summary>Takes the nitrous shield off again.</summary>
    public void set_off_nos()
    {
        if (bodyToColor.IsAlive()) MaterialSlots.SetOne(bodyToColor, cars_mat.Length > 0 ? cars_mat[0] : null);
        extreme_nos = false;
    }

    public void sety_brake_on() => SetBrakeLights(true);

    public void set_brake_off() => SetBrakeLights(false);

    private void SetBrakeLights(bool on)
    {
        if (Object.Name == PlainBrakeLightsCar || !brakesMesh.IsAlive() || brakesMesh.Material is not { } light) return;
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
        if (shadow.IsAlive())
        {
            bool airborne = Transform.Position.Y > AirborneHeight;
            if (shadow.ActiveSelf == airborne) shadow.SetActive(!airborne);
        }

        if (!DrivingLinks.Nitrous && DrivingLinks.NitrousLevel <= 0f && extreme_nos) set_off_nos();

        if (thisCarController is not null) thisCarController.EngineTorque = TorqueAt(Constants.speed, torque);
    }

    /// <summary>
    /// Engine torque at a speed: above 100 km/h a base above 1000 is divided by (speed / 100 + 1), so strong engines do
    /// not run away at the top end; otherwise the base torque.
    /// </summary>
    public static float TorqueAt(float speedKmh, float baseTorque)
        => speedKmh > 100f && baseTorque > 1000f ? baseTorque / (speedKmh / 100f + 1f) : baseTorque;
}
