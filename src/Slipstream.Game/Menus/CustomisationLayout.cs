/*
 * Fills the garage's three customisation panels with controls and connects them to one
 * Customisation component. Paint, Rims and Stance each take an existing panel, add their controls,
 * store them in the component's properties and return the same panel. From then on the component
 * does the work: a click or slider move calls it, and it switches the rings, names, figures and
 * Apply buttons created here. Positions in the stored arrays matter, since the component finds a
 * ring by its index.
 */
using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;
using Slipstream.Game.Content;
using Slipstream.Game.Fitting;
using static Slipstream.Engine.UI.UiFactory;

namespace Slipstream.Game.Menus;

/// <summary>Lays out the garage's paint, rims and stance panels, each with the Apply that keeps a choice for its price.</summary>
internal static class CustomisationLayout
{
    private const float Width = 400f;
    /// <summary>
    /// The step is the swatch plus a gap of 10.
    /// </summary>
    private const float SwatchSize = 50f, SwatchStep = 60f;

    /// <summary>
    /// The catalogue passed in supplies colours and the price on the button, while the component
    /// names and charges from its own Catalog. Both must be the same catalogue, or the label and
    /// the payment differ.
    /// </summary>
    public static SceneObject Paint(SceneObject panel, Customisation c, CarCatalog catalog)
    {
        // One more than the palette, for the factory colour at index 0. Palette entry e therefore
        // sits at index e + 1, the offset Customisation.MarkPaint relies on.
        int count = catalog.Palette.Count + 1;
        var swatches = new Button?[count];
        var rings = new SceneObject?[count];
        int columns = 6;
        // Centres the grid without counting the gap after the last column: (400 - 360 + 10) / 2 =
        // 25, so the swatches run from 25 to 375.
        float left = (Width - columns * SwatchStep + (SwatchStep - SwatchSize)) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            // Declared inside the loop so that each click handler captures its own entry; the
            // first swatch gets -1, the factory colour.
            int entry = i - 1;
            // White lasts only until Customisation.ShowSaved gives the first swatch the paint of
            // the car on show.
            Color colour = entry < 0 ? Color.White : catalog.Palette[entry].Colour;
            var at = new Vector2(left + (i % columns) * SwatchStep, 12 + (i / columns) * SwatchStep);
            // The ring reaches 5 beyond the swatch on each side. At 60 wide it equals the step, so
            // a larger one would overlap its neighbours.
            UiImage ring = Panel(panel, "Ring" + i, UiAnchor.TopLeft, at - new Vector2(5), new Vector2(SwatchSize + 10), Color.Clear, 14f);
            ring.BorderColor = UiTheme.FocusRing;
            ring.BorderWidth = 3f;
            ring.BlocksPointer = false;
            ring.Object.SetActive(false);
            rings[i] = ring.Object;
            var style = new UiStyle { Normal = colour, Hover = colour.Scaled(1.15f).WithAlpha(1f), Pressed = colour.Scaled(0.8f).WithAlpha(1f), Disabled = UiTheme.DisabledFill };
            Button b = Button(panel, entry < 0 ? "Factory" : "Swatch" + entry, "", UiAnchor.TopLeft, at, new Vector2(SwatchSize), style);
            b.CornerRadius = 10f;
            b.Clicked += () => c.SelectColour(entry);
            if (entry < 0) Caption(b.Object, "F", UiTheme.BodySize).Shadow = true;
            // The police entry stands for a livery rather than a plain colour, so its swatch
            // carries a star to tell it apart.
            if (entry == CarCatalog.PoliceLivery)
            {
                b.Icon = UiIcon.Star;
                b.IconColor = Color.FromBytes(40, 90, 230);
            }
            swatches[i] = b;
        }
        c.Swatches = swatches;
        c.SwatchRings = rings;
        // Rounds the number of rows up: 13 swatches give (13 + 5) / 6 = 3 rows, and the name
        // starts at 12 + 180 + 6 = 198.
        float below = 12 + ((count + columns - 1) / columns) * SwatchStep + 6;
        c.PaintName = Label(panel, "Name", "", UiAnchor.TopLeft, new Vector2(20, below), new Vector2(Width - 40, 30), UiTheme.BodySize, TextAlign.Left);
        MenuLayout.Text(panel, "Note", GameText.Get("custom.paint.note"), below + 40, 48, Width - 40);
        c.ApplyButtons[Customisation.PaintApply] = ApplyButton(panel, c, Customisation.PaintApply, catalog.PaintPrice);
        return panel;
    }

    /// <summary>
    /// Unlike the paint swatches, a rim's index is its style number, with no factory entry in
    /// front.
    /// </summary>
    public static SceneObject Rims(SceneObject panel, Customisation c, CarCatalog catalog)
    {
        int count = catalog.Rims.Count;
        var buttons = new Button?[count];
        var rings = new SceneObject?[count];
        var size = new Vector2(112, 104);
        // Three buttons of 112 and two gaps of 12 take 360, leaving a margin of 20 on each side.
        float left = (Width - 3 * size.X - 2 * 12f) * 0.5f;
        for (int i = 0; i < count; i++)
        {
            // The handler needs its own copy: a for loop has a single i, so capturing it would
            // make every button select the value left after the last round.
            int style = i;
            CarRim rim = catalog.Rims[i];
            var at = new Vector2(left + (i % 3) * (size.X + 12f), 12 + (i / 3) * (size.Y + 12f));
            UiImage ring = Panel(panel, "Ring" + i, UiAnchor.TopLeft, at - new Vector2(5), size + new Vector2(10), Color.Clear, 16f);
            ring.BorderColor = UiTheme.FocusRing;
            ring.BorderWidth = 3f;
            ring.BlocksPointer = false;
            ring.Object.SetActive(false);
            rings[i] = ring.Object;
            Button b = Button(panel, "Rim" + i, "", UiAnchor.TopLeft, at, size, UiStyle.Quiet());
            b.Clicked += () => c.SelectRims(style);
            // A little wheel: the tyre, the rim in its finish, the hub.
            UiImage tyre = Panel(b.Object, "Tyre", UiAnchor.Top, new Vector2(0, 10), new Vector2(56), Color.FromBytes(18, 18, 20), 28f);
            tyre.BlocksPointer = false;
            // Each part's corner radius is half its size, which turns the squares into discs. None
            // of them blocks the pointer, so the whole button stays clickable.
            UiImage face = Panel(tyre.Object, "Face", UiAnchor.Center, Vector2.Zero, new Vector2(38), rim.Finish, 19f);
            face.Rect.Pivot = new Vector2(0.5f);
            face.BlocksPointer = false;
            UiImage hub = Panel(face.Object, "Hub", UiAnchor.Center, Vector2.Zero, new Vector2(12), rim.Finish.Scaled(0.45f).WithAlpha(1f), 6f);
            hub.Rect.Pivot = new Vector2(0.5f);
            hub.BlocksPointer = false;
            Label(b.Object, "Name", rim.Name.ToUpperInvariant(), UiAnchor.Bottom, new Vector2(0, -8), new Vector2(size.X - 8, 24), UiTheme.SmallSize - 1, TextAlign.Center);
            buttons[i] = b;
        }
        c.RimButtons = buttons;
        c.RimRings = rings;
        // Seven rims, for example, need (7 + 2) / 3 = 3 rows, which puts the name at 12 + 348 + 4
        // = 364.
        float below = 12 + ((count + 2) / 3) * (size.Y + 12f) + 4;
        c.RimName = Label(panel, "Name", "", UiAnchor.TopLeft, new Vector2(20, below), new Vector2(Width - 40, 30), UiTheme.BodySize, TextAlign.Left);
        c.ApplyButtons[Customisation.RimsApply] = ApplyButton(panel, c, Customisation.RimsApply, catalog.RimsPrice);
        return panel;
    }

    public static SceneObject Stance(SceneObject panel, Customisation c, CarCatalog catalog)
    {
        (Slider ride, Label rideText) = Row(panel, "Ride", GameText.Get("custom.ride_height"), 16, CarValues.LowestRide, CarValues.HighestRide, c);
        (Slider camber, Label camberText) = Row(panel, "Camber", GameText.Get("custom.camber"), 126, 0, CarValues.MaxCamber, c);
        // Row has already attached StanceChanged, which does nothing while either slider property
        // is null, so a change raised before this point has no effect.
        c.RideSlider = ride;
        c.RideText = rideText;
        c.CamberSlider = camber;
        c.CamberText = camberText;
        MenuLayout.Text(panel, "Note", GameText.Get("custom.stance.note"), 240, 60, Width - 40);
        c.ApplyButtons[Customisation.StanceApply] = ApplyButton(panel, c, Customisation.StanceApply, catalog.StancePrice);
        return panel;
    }

    /// <summary>
    /// The value label stays empty and the slider at 0 until the component shows a car's figures.
    /// </summary>
    private static (Slider, Label) Row(SceneObject panel, string name, string title, float y, int min, int max, Customisation c)
    {
        Label(panel, name + "Title", title, UiAnchor.TopLeft, new Vector2(20, y), new Vector2(240, 28), UiTheme.BodySize, TextAlign.Left);
        Label value = Label(panel, name + "Value", "", UiAnchor.TopRight, new Vector2(-20, y), new Vector2(120, 28), UiTheme.BodySize, TextAlign.Right, UiTheme.Accent);
        Slider slider = Slider(panel, name + "Slider", UiAnchor.TopLeft, new Vector2(20, y + 40), new Vector2(Width - 40, 36), min, max, 0);
        slider.WholeNumbers = true;
        // Both sliders share one handler, which ignores the value passed and reads the two sliders
        // together.
        slider.Changed += c.StanceChanged;
        return (slider, value);
    }

    /// <summary>
    /// The caller must store the result in ApplyButtons at the index given as apply, since that is
    /// where the component looks for the button to show it.
    /// </summary>
    private static Button ApplyButton(SceneObject panel, Customisation c, int apply, int price)
    {
        Button b = Button(panel, "Apply", GameText.Format("custom.apply", price), UiAnchor.Bottom, new Vector2(0, -14),
            new Vector2(Width - 28, 60), UiStyle.Accent(), UiIcon.Coin, UiTheme.BodySize + 2);
        b.IconColor = UiTheme.Gold;
        b.Clicked += () => c.Apply(apply);
        // Hidden until a choice is made; Customisation shows it then, and hides it again after
        // payment or a revert.
        b.Object.SetActive(false);
        return b;
    }
}
