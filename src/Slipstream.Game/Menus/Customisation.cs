using Slipstream.Engine.Objects;
using Slipstream.Engine.Storage;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Core;
using Slipstream.Game.Fitting;
using Slipstream.Game.Services;

namespace Slipstream.Game.Menus;

/// <summary>
/// The garage's paint, rims and stance panels. A choice shows on the car on the turntable at once and brings up the
/// panel's Apply, which keeps it for gold; leaving the panel, the car or the garage without applying puts the car's
/// saved look back.
/// </summary>
public sealed class Customisation : Component
{
    /// <summary>The Apply buttons by panel: paint, rims, stance.</summary>
    public const int PaintApply = 0, RimsApply = 1, StanceApply = 2;

    private int _paint = -1, _rims;

    public Garage? Garage { get; set; }
    public GarageShowroom? Showroom { get; set; }
    public CarCatalog Catalog { get; set; } = CarCatalog.Shared;

    /// <summary>The swatches: the factory colour first, then the palette's entries in order.</summary>
    public Button?[] Swatches { get; set; } = [];
    public SceneObject?[] SwatchRings { get; set; } = [];
    public Label? PaintName { get; set; }

    public Button?[] RimButtons { get; set; } = [];
    public SceneObject?[] RimRings { get; set; } = [];
    public Label? RimName { get; set; }

    public Slider? RideSlider { get; set; }
    public Slider? CamberSlider { get; set; }
    public Label? RideText { get; set; }
    public Label? CamberText { get; set; }

    public Button?[] ApplyButtons { get; set; } = new Button?[3];

    private GarageCar? Car => Showroom?.Current;

    private string Key => Car?.Key ?? "";

    // ---- choosing --------------------------------------------------------------------------------------------------

    /// <summary>A swatch: the car shows palette entry <paramref name="entry"/> (−1 its factory colour; the police entry its livery).</summary>
    public void SelectColour(int entry)
    {
        if (Car is not { } car) return;
        car.ShowPaint(entry);
        _paint = car.ShownPaint;
        MarkPaint(_paint);
        ShowApply(PaintApply, true);
        Analytics.Send("car_selection_select_color");
    }

    public void SelectRims(int style)
    {
        if (Car is not { } car) return;
        car.ShowRims(style);
        _rims = car.ShownRims;
        MarkRims(_rims);
        ShowApply(RimsApply, true);
    }

    /// <summary>Either stance slider moved: the car shows the new ride height and camber.</summary>
    public void StanceChanged(float _)
    {
        if (Car is not { } car || RideSlider is null || CamberSlider is null) return;
        car.ShowStance((int)MathF.Round(RideSlider.Value), (int)MathF.Round(CamberSlider.Value));
        ShowStanceFigures(car.ShownRide, car.ShownCamber);
        ShowApply(StanceApply, true);
    }

    // ---- applying and reverting ------------------------------------------------------------------------------------

    /// <summary>A panel's Apply: the gold of its price keeps the choice on the car (short of gold, nothing changes).</summary>
    public void Apply(int apply)
    {
        if (Garage is null || Car is not { } car) return;
        int price = apply switch { PaintApply => Catalog.PaintPrice, RimsApply => Catalog.RimsPrice, _ => Catalog.StancePrice };
        if (!Garage.TryPayGold(price)) return;
        switch (apply)
        {
            case PaintApply:
                Profile.SetInt(ProfileKeys.CarColor(Key), _paint);
                break;
            case RimsApply:
                Profile.SetInt(ProfileKeys.CarRims(Key), _rims);
                break;
            default:
                Profile.SetFloat(ProfileKeys.CarSuspension(Key), CarValues.StoredRide(car.ShownRide));
                Profile.SetFloat(ProfileKeys.CarCamber(Key), CarValues.StoredCamber(car.ShownCamber));
                break;
        }
        ShowApply(apply, false);
        Analytics.Send("car_selection_apply_btn");
    }

    /// <summary>Puts a panel's part of the car's look back to the saved one and hides its Apply.</summary>
    public void Revert(int panel)
    {
        if (Car is not { } car) return;
        switch (panel)
        {
            case Garage.PaintPanel:
                car.ShowPaint(CarValues.SavedPaint(Key, car.Values?.Palette.Length ?? 0));
                ShowApply(PaintApply, false);
                break;
            case Garage.RimsPanel:
                car.ShowRims(CarValues.SavedRims(Key, car.Rims.Count));
                ShowApply(RimsApply, false);
                break;
            case Garage.StancePanel:
                car.ShowStance(CarValues.SavedRideStep(Key), CarValues.SavedCamber(Key));
                ShowApply(StanceApply, false);
                break;
        }
        ShowSaved();
    }

    public void RevertAll()
    {
        Revert(Garage.PaintPanel);
        Revert(Garage.RimsPanel);
        Revert(Garage.StancePanel);
    }

    /// <summary>The panels' marks and sliders from what the car on show wears now.</summary>
    public void ShowSaved()
    {
        if (Car is not { } car) return;
        _paint = car.ShownPaint;
        _rims = car.ShownRims;
        if (Swatches.Length > 0 && Swatches[0] is { } factory && car.Data is { } data)
            factory.Style = new UiStyle { Normal = data.Paint, Hover = data.Paint.Scaled(1.15f).WithAlpha(1f), Pressed = data.Paint.Scaled(0.8f).WithAlpha(1f) };
        MarkPaint(_paint);
        MarkRims(_rims);
        RideSlider?.SetValueSilently(car.ShownRide);
        CamberSlider?.SetValueSilently(car.ShownCamber);
        ShowStanceFigures(car.ShownRide, car.ShownCamber);
    }

    private void MarkPaint(int entry)
    {
        for (int i = 0; i < SwatchRings.Length; i++) SwatchRings[i]?.SetActive(i == entry + 1);
        if (PaintName is null) return;
        PaintName.Text = entry >= 0 && entry < Catalog.Palette.Count ? Catalog.Palette[entry].Name : GameText.Format("custom.paint.factory", Car?.Data?.Model ?? "");
    }

    private void MarkRims(int style)
    {
        for (int i = 0; i < RimRings.Length; i++) RimRings[i]?.SetActive(i == style);
        if (RimName is not null) RimName.Text = Catalog.Rim(style).Name;
    }

    private void ShowStanceFigures(int ride, int camber)
    {
        RideText?.SetNumber(ride * CarValues.RideStep * 100f, NumberFormat.F0, ride > 0 ? "+" : null, " cm");
        CamberText?.SetNumber(camber, NumberFormat.F0, camber > 0 ? "-" : null, "°");
    }

    private void ShowApply(int apply, bool shown)
    {
        if (apply < ApplyButtons.Length && ApplyButtons[apply] is { } b && b.Object.ActiveSelf != shown) b.Object.SetActive(shown);
    }
}
