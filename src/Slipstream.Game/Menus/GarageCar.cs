using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Art;
using Slipstream.Game.Content;
using Slipstream.Game.Fitting;

namespace Slipstream.Game.Menus;

/// <summary>
/// One of the garage's eight cars on the turntable: it wears its saved paint, rims, ride height and camber, and shows a
/// preview of any of them until it is told to wear its saved look again.
/// </summary>
public sealed class GarageCar : Component
{
    public int Index { get; set; }
    public CarData? Data { get; set; }
    public CarValues? Values { get; set; }
    public IReadOnlyList<CarRim> Rims { get; set; } = [];

    /// <summary>The car's own paint material.</summary>
    public Material? Paint { get; set; }

    /// <summary>What the car shows now: palette entry (−1 the factory colour), rim style, ride step, camber degrees.</summary>
    public int ShownPaint { get; private set; } = -1;
    public int ShownRims { get; private set; }
    public int ShownRide { get; private set; }
    public int ShownCamber { get; private set; }

    public string Key => Data?.Key ?? "";

    /// <summary>The look the profile keeps for the car.</summary>
    public void ShowSaved()
    {
        ShowPaint(CarValues.SavedPaint(Key, Values?.Palette.Length ?? 0));
        ShowRims(CarValues.SavedRims(Key, Rims.Count));
        ShowStance(CarValues.SavedRideStep(Key), CarValues.SavedCamber(Key));
    }

    /// <summary>Paints the car with a palette entry (−1: its factory colour); the police entry brings its livery.</summary>
    public void ShowPaint(int entry)
    {
        if (Values is null || Paint is null) return;
        ShownPaint = entry >= 0 && entry < Values.Palette.Length ? entry : -1;
        Paint.Color = Values.PaintOf(ShownPaint);
        CarTemplates.ShowLivery(Object, ShownPaint == CarCatalog.PoliceLivery);
    }

    public void ShowRims(int style)
    {
        if (Data is null || Rims.Count == 0) return;
        ShownRims = Math.Clamp(style, 0, Rims.Count - 1);
        CarTemplates.ShowRims(Object, Data.Body, Rims[ShownRims]);
    }

    public void ShowStance(int rideStep, int camber)
    {
        ShownRide = Math.Clamp(rideStep, CarValues.LowestRide, CarValues.HighestRide);
        ShownCamber = Math.Clamp(camber, 0, CarValues.MaxCamber);
        CarTemplates.ShowStance(Object, CarValues.StoredRide(ShownRide), CarValues.StoredCamber(ShownCamber));
    }
}
