using System.Numerics;
using Slipstream.Engine.Maths;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Tweens;

namespace Slipstream.Game.Menus;

/// <summary>
/// The stage behind the menus with the garage's eight cars on its turntable, one shown at a time, and the menu camera,
/// which frames the stage from the roadside behind the main menu and swings in close to the car in the garage.
/// </summary>
public sealed class GarageShowroom : Component
{
    public const float CameraSeconds = 0.7f;

    private Action<float>? _moveCamera;
    private float _view;

    /// <summary>The cars by index.</summary>
    public GarageCar[] Cars { get; set; } = [];

    public Transform? Camera { get; set; }

    /// <summary>Where the camera stands and looks behind the main menu, and in the garage.</summary>
    public (Vector3 At, Vector3 LookAt) MenuView { get; set; }
    public (Vector3 At, Vector3 LookAt) GarageView { get; set; }

    /// <summary>The index of the car on the turntable.</summary>
    public int Shown { get; private set; }

    public GarageCar? Current => Shown >= 0 && Shown < Cars.Length ? Cars[Shown] : null;

    /// <summary>Whether the camera is (or is moving) in close for the garage.</summary>
    public bool InGarageView { get; private set; }

    /// <summary>Puts car <paramref name="index"/> on the turntable in its saved look and takes the others off.</summary>
    public void Show(int index)
    {
        if (Cars.Length == 0) return;
        Shown = Math.Clamp(index, 0, Cars.Length - 1);
        for (int i = 0; i < Cars.Length; i++)
            if (Cars[i].Object.ActiveSelf != (i == Shown)) Cars[i].Object.SetActive(i == Shown);
        Cars[Shown].ShowSaved();
    }

    /// <summary>Swings the camera in to the car (the garage) or back out to the roadside view.</summary>
    public void FocusGarage(bool garage)
    {
        if (InGarageView == garage || Camera is null) return;
        InGarageView = garage;
        _moveCamera ??= MoveCamera;
        Animate.KillAll(Object);
        Animate.Float(Object, _view, garage ? 1f : 0f, CameraSeconds, _moveCamera).WithEase(Ease.InOutCubic).UseRealTime();
    }

    private void MoveCamera(float view)
    {
        _view = view;
        if (Camera is null) return;
        Vector3 at = Vector3.Lerp(MenuView.At, GarageView.At, view);
        Vector3 lookAt = Vector3.Lerp(MenuView.LookAt, GarageView.LookAt, view);
        Camera.Position = at;
        Camera.Rotation = Rotations.LookRotation(lookAt - at);
    }
}
