/*
 * Builds the car meshes from code: bodies, trim, lamps, police livery, wheels and a few effect
 * shapes. Each public member asks RoadArt.Cached for a key and passes a factory that does the
 * work. For a body, the factory pairs ShapeOf with ProfileOf in a BodyGeometry, which samples the
 * car into columns when it is constructed; its methods then only read those columns and add faces.
 * The Parts helpers choose the paint or the trim builder by colour, and flat faces end in TriTo,
 * which fixes winding and normal. Here +z is the nose, +x the right side and +y up.
 */
using System.Numerics;
using Slipstream.Engine.Rendering;
using Slipstream.Game.Content;

namespace Slipstream.Game.Art;

/// <summary>
/// Procedural meshes of the eight player cars, flat-shaded and vertex-coloured. Each body is two meshes: the painted
/// shell (white, so the paint material's colour is the paint) and the unpainted parts (glass, bumpers, grilles,
/// chrome, lamp bezels), which keep their own colours whatever the paint. The shell is lofted along the car from a
/// side profile: chamfered shoulders, fenders that rise over real wheel arches with dark wells, and a greenhouse with
/// pillars. Wheels wear one of the garage's rim styles; head and tail lamps are meshes of their own so they can glow
/// and switch. Everything is built once and shared by every copy.
/// </summary>
public static class CarModels
{
    /// <summary>
    /// Paint and PaintShade also act as routing keys: Parts.For sends exactly these two colours to
    /// the painted shell and everything else to the trim. A new colour that should follow the car's
    /// paint has to be added there too.
    /// </summary>
    private static readonly Color Paint = Color.White;
    private static readonly Color PaintShade = Color.White.Scaled(0.16f);
    private static readonly Color Glass = new(0.07f, 0.09f, 0.12f);
    private static readonly Color Trim = new(0.09f, 0.09f, 0.10f);
    private static readonly Color Well = new(0.04f, 0.04f, 0.045f);
    private static readonly Color Chrome = new(0.80f, 0.81f, 0.84f);
    private static readonly Color Plate = new(0.90f, 0.90f, 0.84f);
    private static readonly Color Amber = new(1f, 0.55f, 0.08f);
    private static readonly Color Tyre = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Sidewall = new(0.12f, 0.12f, 0.13f);
    private static readonly Color LiveryBlack = new(0.05f, 0.05f, 0.06f);
    private static readonly Color SirenRed = new(1f, 0.1f, 0.08f);
    private static readonly Color SirenBlue = new(0.1f, 0.35f, 1f);

    /// <summary>
    /// Used both across and upwards, so the shoulder is cut at 45 degrees: the side stops 0.07
    /// below the shoulder and the shoulder starts 0.07 further in.
    /// </summary>
    private const float Chamfer = 0.07f;
    /// <summary>
    /// SideTop subtracts 0.05 again because ArchTop already works with a radius 0.05 larger. Over
    /// the middle of a wheel the two add up to a side that ends at least 0.06 above the opening.
    /// </summary>
    private const float ArchClearance = 0.06f;
    /// <summary>
    /// The wells are cut 0.27 deep, so a wheel of this width fits with 0.01 to spare.
    /// </summary>
    private const float WheelWidth = 0.26f;
    /// <summary>
    /// Shared by the columns, the wells and the flares. Columns and WheelWells must divide an arch
    /// the same way, or the edge of the side and the ceiling of the well would no longer meet.
    /// </summary>
    private const int ArchSteps = 8;

    /// <summary>
    /// Gives the overall dimensions, while ProfileOf gives the outline as fractions of the half
    /// length with heights in metres. A longer shape therefore stretches the profile but does not
    /// raise it, and the two tables have to be tuned together. Gt has no arm of its own in either
    /// and takes the default.
    /// </summary>
    public static CarShape ShapeOf(CarBody body) => body switch
    {
        CarBody.Coupe => new CarShape(4.5f, 1.85f, 0.32f, 0.62f, 0.50f, 0.34f, 0.66f),
        CarBody.Muscle => new CarShape(4.8f, 1.95f, 0.34f, 0.68f, 0.48f, 0.37f, 0.64f),
        CarBody.Roadster => new CarShape(4.1f, 1.80f, 0.30f, 0.58f, 0.28f, 0.33f, 0.68f, OpenTop: true),
        CarBody.Suv => new CarShape(4.7f, 2.00f, 0.48f, 0.85f, 0.70f, 0.42f, 0.66f),
        CarBody.Supercar => new CarShape(4.6f, 2.02f, 0.26f, 0.50f, 0.42f, 0.35f, 0.64f),
        CarBody.Hatchback => new CarShape(3.9f, 1.78f, 0.34f, 0.66f, 0.62f, 0.32f, 0.72f),
        CarBody.Pickup => new CarShape(5.3f, 2.02f, 0.52f, 0.80f, 0.70f, 0.42f, 0.66f),
        _ => new CarShape(4.9f, 1.92f, 0.30f, 0.60f, 0.50f, 0.36f, 0.64f),
    };

    /// <summary>The painted shell of a body style.</summary>
    public static Mesh Body(CarBody body) => RoadArt.Cached("car-body-" + body, () => Build(body).Paint);

    /// <summary>The unpainted parts of a body style: glass, bumpers, grilles, chrome, bezels, plates.</summary>
    public static Mesh BodyTrim(CarBody body) => RoadArt.Cached("car-body-" + body + "-trim", () => Build(body).Trim);

    /// <summary>The police livery of a body style: black doors and a red and blue light bar on the roof.</summary>
    public static Mesh PoliceLivery(CarBody body) => RoadArt.Cached("car-livery-" + body, () => BuildLivery(body));

    // ---- the body --------------------------------------------------------------------------------------------------

    /// <summary>A point of the top line: u runs from −1 at the tail to +1 at the nose; heights in metres.</summary>
    private readonly record struct Station(float U, float Top, float Width = 1f, float Dip = 0f);

    /// <summary>
    /// A point of the greenhouse: Height 0 is the beltline, 1 the roof. Side and Top colour the faces from this point to
    /// the next (glass for windows and screens, paint for pillars and the roof).
    /// </summary>
    private readonly record struct CabinStation(float U, float Height, bool SideGlass, bool TopGlass);

    /// <summary>
    /// Each value is a single bit, so a profile can combine them with | and the geometry can test
    /// them one by one with HasFlag. A new entry needs the next free bit.
    /// </summary>
    [Flags]
    private enum Feature
    {
        None = 0,
        HoodScoop = 1 << 0,
        Stripes = 1 << 1,
        Wing = 1 << 2,
        LipSpoiler = 1 << 3,
        RoofSpoiler = 1 << 4,
        RoofRails = 1 << 5,
        Bed = 1 << 6,
        Cladding = 1 << 7,
        Cockpit = 1 << 8,
        SideIntake = 1 << 9,
        ChromeBumpers = 1 << 10,
        Diffuser = 1 << 11,
        BullBar = 1 << 12,
        RoundLamps = 1 << 13,
    }

    /// <summary>
    /// CabinWidth is the greenhouse's base as a share of the body's half width. Tumblehome is how
    /// far each side leans in per metre of height: 0.32 over 0.5 m takes 0.16 m off each side.
    /// Fender is the width of the raised strip beside the bonnet, which Section limits to 40
    /// percent of the local half width.
    /// </summary>
    private sealed record Profile(Station[] Top, CabinStation[] Cabin, Feature Features, float CabinWidth = 0.86f, float Tumblehome = 0.32f, float Fender = 0.30f);

    /// <summary>
    /// The two lists run in opposite directions, and the lookups depend on it. Top stations rise
    /// from −1 at the tail to +1 at the nose; cabin stations fall from the windscreen's base to the
    /// rear screen's base, and both of those have height 0. A cabin flag holds from its station to
    /// the next, so on the coupe the stretch from −0.07 to −0.11, with SideGlass false, is a
    /// painted pillar. An empty cabin means no greenhouse at all.
    /// </summary>
    private static Profile ProfileOf(CarBody body) => body switch
    {
        CarBody.Coupe => new Profile(
            [new(-1f, 0.84f, 0.96f), new(-0.92f, 0.92f), new(-0.55f, 0.93f), new(0f, 0.94f), new(0.5f, 0.89f, 1f, 0.02f), new(0.88f, 0.81f, 0.98f, 0.02f), new(1f, 0.70f, 0.93f)],
            [new(0.34f, 0f, true, true), new(0.08f, 1f, true, false), new(-0.07f, 1f, false, false), new(-0.11f, 1f, true, false), new(-0.30f, 1f, false, true), new(-0.56f, 0f, false, false)],
            Feature.LipSpoiler),
        CarBody.Muscle => new Profile(
            [new(-1f, 0.90f, 0.97f), new(-0.94f, 0.99f), new(-0.62f, 1.00f), new(-0.2f, 1.0f), new(0.1f, 1.0f, 1f, 0.02f), new(0.62f, 0.97f, 1f, 0.04f), new(0.94f, 0.92f, 1f, 0.04f), new(1f, 0.84f, 0.97f, 0.02f)],
            [new(0.10f, 0f, true, true), new(-0.10f, 1f, true, false), new(-0.36f, 1f, false, true), new(-0.84f, 0f, false, false)],
            Feature.HoodScoop | Feature.Stripes | Feature.ChromeBumpers | Feature.LipSpoiler | Feature.RoundLamps, 0.84f, 0.28f),
        CarBody.Roadster => new Profile(
            [new(-1f, 0.78f, 0.95f), new(-0.9f, 0.86f), new(-0.6f, 0.88f), new(-0.1f, 0.86f), new(0.35f, 0.84f, 1f, 0.04f), new(0.7f, 0.80f, 1f, 0.06f), new(0.93f, 0.68f, 0.97f, 0.03f), new(1f, 0.58f, 0.9f)],
            [],
            Feature.Cockpit | Feature.RoundLamps | Feature.LipSpoiler, 0.84f, 0.3f, 0.34f),
        CarBody.Suv => new Profile(
            [new(-1f, 1.24f, 0.98f), new(-0.93f, 1.33f), new(0.35f, 1.33f), new(0.8f, 1.27f), new(0.96f, 1.18f, 0.98f), new(1f, 1.08f, 0.96f)],
            [new(0.42f, 0f, true, true), new(0.22f, 1f, true, false), new(0.02f, 1f, false, false), new(-0.03f, 1f, true, false), new(-0.55f, 1f, false, false), new(-0.60f, 1f, true, false), new(-0.90f, 1f, false, true), new(-0.96f, 0f, false, false)],
            Feature.RoofRails | Feature.Cladding | Feature.RoofSpoiler | Feature.BullBar, 0.92f, 0.14f, 0.24f),
        CarBody.Supercar => new Profile(
            [new(-1f, 0.72f, 0.95f), new(-0.9f, 0.80f), new(-0.6f, 0.84f), new(-0.3f, 0.78f), new(0.2f, 0.72f, 1f, 0.03f), new(0.62f, 0.74f, 1f, 0.10f), new(0.9f, 0.58f, 0.96f, 0.06f), new(1f, 0.46f, 0.88f, 0.02f)],
            [new(0.46f, 0f, true, true), new(0.06f, 1f, true, false), new(-0.22f, 1f, false, true), new(-0.74f, 0f, false, false)],
            Feature.Wing | Feature.SideIntake | Feature.Diffuser, 0.80f, 0.40f, 0.36f),
        CarBody.Hatchback => new Profile(
            [new(-1f, 0.96f, 0.97f), new(-0.9f, 1.0f), new(0.2f, 0.98f), new(0.65f, 0.92f, 1f, 0.02f), new(0.93f, 0.82f, 0.98f), new(1f, 0.74f, 0.95f)],
            [new(0.46f, 0f, true, true), new(0.16f, 1f, true, false), new(-0.12f, 1f, false, false), new(-0.17f, 1f, true, false), new(-0.70f, 1f, false, false), new(-0.88f, 0.96f, false, true), new(-0.96f, 0f, false, false)],
            Feature.RoofSpoiler, 0.90f, 0.22f),
        CarBody.Pickup => new Profile(
            [new(-1f, 1.28f, 0.98f), new(-0.97f, 1.32f), new(0.45f, 1.32f), new(0.86f, 1.28f), new(0.97f, 1.20f, 0.98f), new(1f, 1.12f, 0.97f)],
            [new(0.44f, 0f, true, true), new(0.26f, 1f, true, false), new(0.10f, 1f, false, false), new(0.06f, 1f, true, false), new(-0.12f, 1f, false, false), new(-0.14f, 0f, false, false)],
            Feature.Bed | Feature.Cladding | Feature.ChromeBumpers | Feature.RoofRails, 0.92f, 0.12f, 0.24f),
        _ => new Profile(
            [new(-1f, 0.80f, 0.95f), new(-0.92f, 0.89f), new(-0.62f, 0.92f), new(0f, 0.89f), new(0.6f, 0.86f, 1f, 0.04f), new(0.92f, 0.74f, 0.97f, 0.03f), new(1f, 0.62f, 0.92f, 0.01f)],
            [new(0.26f, 0f, true, true), new(0.0f, 1f, true, false), new(-0.14f, 1f, false, false), new(-0.18f, 1f, true, false), new(-0.34f, 1f, false, true), new(-0.84f, 0f, false, false)],
            Feature.LipSpoiler | Feature.Stripes | Feature.Diffuser, 0.84f, 0.34f),
    };

    /// <summary>Both body meshes: the builder a colour goes to decides whether it takes the paint.</summary>
    private sealed class Parts
    {
        public readonly MeshBuilder PaintBuilder = new();
        public readonly MeshBuilder TrimBuilder = new();
        /// <summary>
        /// An exact colour comparison, so the choice rests on the value passed and not on which
        /// helper is called.
        /// </summary>
        public MeshBuilder For(Color c) => c == Paint || c == PaintShade ? PaintBuilder : TrimBuilder;
    }

    private sealed record BodyMeshes(Mesh Paint, Mesh Trim);

    /// <summary>
    /// Body and BodyTrim each run this from their own factory and keep one of the two meshes. The
    /// three geometry calls don't depend on one another, since each reads only the shape, the
    /// profile and the columns.
    /// </summary>
    private static BodyMeshes Build(CarBody body)
    {
        var parts = new Parts();
        var geometry = new BodyGeometry(ShapeOf(body), ProfileOf(body));
        geometry.Shell(parts);
        geometry.Greenhouse(parts);
        geometry.Details(parts, body);
        string name = "car-body-" + body.ToString().ToLowerInvariant();
        return new BodyMeshes(parts.PaintBuilder.Build(name), parts.TrimBuilder.Build(name + "-trim"));
    }

    /// <summary>The body's profile sampled along the car, and the pieces built from it.</summary>
    private sealed class BodyGeometry(CarShape s, Profile p)
    {
        /// <summary>
        /// Filled by a field initializer, before any method can run. Such an initializer can't use
        /// instance members, which is why Columns is static and is handed the shape and the
        /// profile.
        /// </summary>
        private readonly List<Column> _columns = Columns(s, p);

        /// <summary>A place along the car: the side's bottom just before and just after it (they differ at an arch's edge).</summary>
        private readonly record struct Column(float Z, float BottomBefore, float BottomAfter);

        private float Hl => s.HalfLength;
        /// <summary>
        /// The opening is 16 percent larger than the wheel. Columns repeats the factor 1.16 because
        /// it can't read this property, so a change must be made in both places or the openings and
        /// the wells will disagree.
        /// </summary>
        private float ArchRadius => s.WheelRadius * 1.16f;

        /// <summary>
        /// Collects every z at which the body's outline changes: the profile's stations plus nine
        /// points across each arch. Shell then joins neighbouring columns with straight strips, so
        /// the list must be sorted from tail to nose.
        /// </summary>
        private static List<Column> Columns(CarShape s, Profile p)
        {
            var zs = new List<float>();
            foreach (Station st in p.Top) zs.Add(st.U * s.HalfLength);
            foreach (float cz in (ReadOnlySpan<float>)[s.RearAxleZ, s.FrontAxleZ])
            {
                float half = ArchHalf(s, s.WheelRadius * 1.16f);
                for (int i = 0; i <= ArchSteps; i++) zs.Add(cz - half + 2f * half * i / ArchSteps);
            }
            zs.Sort();
            var columns = new List<Column>();
            foreach (float z in zs)
            {
                // Places closer than 0.01 to the last one kept are merged, which avoids sliver
                // faces where a station falls almost on an arch point.
                if (columns.Count > 0 && MathF.Abs(columns[^1].Z - z) < 0.01f) continue;
                columns.Add(new Column(z, 0, 0));
            }
            for (int i = 0; i < columns.Count; i++)
            {
                float z = columns[i].Z;
                float before = s.SillHeight, after = s.SillHeight;
                foreach (float cz in (ReadOnlySpan<float>)[s.RearAxleZ, s.FrontAxleZ])
                {
                    float half = ArchHalf(s, s.WheelRadius * 1.16f);
                    float d = z - cz;
                    // Outside both arches the side simply ends at the sill. The 0.005 of slack
                    // lets a column at an arch's edge count as inside despite rounding.
                    if (MathF.Abs(d) > half + 0.005f) continue;
                    float y = ArchY(s, s.WheelRadius * 1.16f, d);
                    // At an arch's edge the bottom jumps, so the column holds two heights. With
                    // the axle at z 1.30 and a half opening of 0.46, the column at 0.84 keeps the
                    // sill as its height before and takes the arch's height after; the column at
                    // 1.76 does the reverse.
                    bool leftEdge = d < -half + 0.005f, rightEdge = d > half - 0.005f;
                    before = leftEdge ? s.SillHeight : y;
                    after = rightEdge ? s.SillHeight : y;
                }
                columns[i] = new Column(z, before, after);
            }
            return columns;
        }

        /// <summary>Half the length of an arch's opening along the car, where its circle meets the sill.</summary>
        private static float ArchHalf(CarShape s, float r)
        {
            // Only a sill above the axle narrows the opening. With wheel radius 0.40 and r 0.464,
            // a sill at 0.50 lies 0.10 up the circle and gives about 0.453, while a sill at 0.30
            // gives the full 0.464.
            float below = MathF.Max(0f, s.SillHeight - s.WheelRadius);
            return MathF.Sqrt(MathF.Max(0.01f, r * r - below * below));
        }

        /// <summary>
        /// The height of the arch's circle at distance d from the axle, never below the sill. The
        /// inner Max keeps the square root from going negative when rounding puts d slightly past
        /// r.
        /// </summary>
        private static float ArchY(CarShape s, float r, float d) => MathF.Max(s.SillHeight, s.WheelRadius + MathF.Sqrt(MathF.Max(0f, r * r - d * d)));

        /// <summary>The arch's top at z, or minus infinity outside both arches.</summary>
        private float ArchTop(float z)
        {
            // Minus infinity stays minus infinity when SideTop adds its clearance, so away from
            // the wheels its Max falls back to the profile's height with no special case.
            float best = float.NegativeInfinity;
            foreach (float cz in (ReadOnlySpan<float>)[s.RearAxleZ, s.FrontAxleZ])
            {
                float d = z - cz;
                float r = ArchRadius + 0.05f;
                if (MathF.Abs(d) < r) best = MathF.Max(best, s.WheelRadius + MathF.Sqrt(r * r - d * d));
            }
            return best;
        }

        /// <summary>
        /// Blends the two stations around z in a straight line and holds the end stations beyond
        /// them. On the coupe, u 0.69 is halfway between 0.50 and 0.88, which gives a top of 0.85,
        /// a width of 0.99 and a dip of 0.02.
        /// </summary>
        private Station At(float z)
        {
            float u = z / Hl;
            Station[] st = p.Top;
            if (u <= st[0].U) return st[0];
            for (int i = 1; i < st.Length; i++)
            {
                // Stations are in rising order, so the first one not below u closes the interval
                // that holds it.
                if (u > st[i].U) continue;
                float t = (u - st[i - 1].U) / MathF.Max(1e-4f, st[i].U - st[i - 1].U);
                return new Station(u, Lerp(st[i - 1].Top, st[i].Top, t), Lerp(st[i - 1].Width, st[i].Width, t), Lerp(st[i - 1].Dip, st[i].Dip, t));
            }
            return st[^1];
        }

        private float HalfWidthAt(float z) => s.HalfWidth * At(z).Width;

        /// <summary>The top of the body's side at z (where the shoulder's chamfer begins), kept clear of the arches.</summary>
        private float SideTop(float z) => MathF.Max(At(z).Top - Chamfer, ArchTop(z) + ArchClearance - 0.05f);

        /// <summary>The height of the body's centre line at z (the bonnet between the fenders).</summary>
        public float CentreTop(float z) => At(z).Top - At(z).Dip;

        /// <summary>The cross-section of the top at z, left to right: side, chamfer, fender, bonnet, fender, chamfer, side.</summary>
        private void Section(float z, Span<Vector3> points)
        {
            // The span must hold eight points, which bound seven strips. For a half width of 0.90
            // and a fender of 0.30, the left half has x at −0.90, −0.83, −0.60 and −0.48, and the
            // right half mirrors it.
            Station st = At(z);
            float w = s.HalfWidth * st.Width, side = SideTop(z), shoulder = side + Chamfer;
            // The bonnet keeps the profile's height even where an arch pushes the shoulder up, and
            // that is what makes the fenders rise. With top 0.81 and dip 0.02 it lies at 0.79; the
            // shoulder is at 0.81 on its own, or at 0.99 if the arch lifts the side to 0.92.
            float centre = MathF.Min(shoulder, st.Top - st.Dip);
            float f = MathF.Min(p.Fender, w * 0.4f), g = 0.12f;
            points[0] = new Vector3(-w, side, z);
            points[1] = new Vector3(-w + Chamfer, shoulder, z);
            points[2] = new Vector3(-w + f, shoulder, z);
            points[3] = new Vector3(-w + f + g, centre, z);
            points[4] = new Vector3(w - f - g, centre, z);
            points[5] = new Vector3(w - f, shoulder, z);
            points[6] = new Vector3(w - Chamfer, shoulder, z);
            points[7] = new Vector3(w, side, z);
        }

        /// <summary>
        /// Joins each pair of neighbouring columns with seven strips over the top and two bands
        /// down each side, then closes the ends, the wells and the floor. The two buffers are
        /// allocated once outside the loop, because stackalloc memory is not given back until the
        /// method returns.
        /// </summary>
        public void Shell(Parts parts)
        {
            Span<Vector3> a = stackalloc Vector3[8], b = stackalloc Vector3[8];
            float sill = s.SillHeight;
            float rocker = sill + (p.Features.HasFlag(Feature.Cladding) ? 0.22f : 0.09f);
            for (int i = 0; i + 1 < _columns.Count; i++)
            {
                Column c0 = _columns[i], c1 = _columns[i + 1];
                Section(c0.Z, a);
                Section(c1.Z, b);
                // Every face of the top (chamfers, fenders, the bonnet between them) looks upwards.
                for (int k = 0; k < 7; k++) Face(parts, a[k], a[k + 1], b[k + 1], b[k], Paint, Vector3.UnitY);
                // The sides below the shoulder, dark along the rocker, open over the wheels.
                foreach (float sign in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    float w0 = HalfWidthAt(c0.Z) * sign, w1 = HalfWidthAt(c1.Z) * sign;
                    // A strip starts with the height just after its first column and ends with the
                    // height just before its second. Using the same height for both would slope
                    // the side across an arch's edge instead of cutting it off upright.
                    float y0 = c0.BottomAfter, y1 = c1.BottomBefore, t0 = a[sign < 0 ? 0 : 7].Y, t1 = b[sign < 0 ? 0 : 7].Y;
                    // The split between the dark band and the paint, held between the side's
                    // bottom and its top. Over a wheel the arch is usually higher than the rocker,
                    // so the split falls on the arch itself, the band has no height there and the
                    // test below skips it.
                    float r0 = MathF.Min(MathF.Max(y0, rocker), t0), r1 = MathF.Min(MathF.Max(y1, rocker), t1);
                    var outward = new Vector3(sign, 0, 0);
                    if (r0 > y0 + 0.001f || r1 > y1 + 0.001f)
                        Face(parts, new Vector3(w0, y0, c0.Z), new Vector3(w1, y1, c1.Z), new Vector3(w1, r1, c1.Z), new Vector3(w0, r0, c0.Z), Trim, outward);
                    Face(parts, new Vector3(w0, r0, c0.Z), new Vector3(w1, r1, c1.Z), new Vector3(w1, t1, c1.Z), new Vector3(w0, t0, c0.Z), Paint, outward);
                }
            }
            Caps(parts);
            WheelWells(parts);
            float zr = _columns[0].Z, zf = _columns[^1].Z, wb = s.HalfWidth * 0.95f;
            // One flat floor closes the body from below. It is 5 percent narrower than the body's
            // half width, so it stays inside the sides where they are at full width.
            Face(parts, new Vector3(-wb, sill, zr), new Vector3(wb, sill, zr), new Vector3(wb, sill, zf), new Vector3(-wb, sill, zf), Well, -Vector3.UnitY);
        }

        /// <summary>The nose and the tail: the last cross-sections closed down to the sill.</summary>
        private void Caps(Parts parts)
        {
            // The eight section points go in slots 1 to 8, with a sill corner at each end. A fan
            // of nine triangles from the middle of the sill then fills the whole end face.
            Span<Vector3> ring = stackalloc Vector3[10];
            foreach (bool front in (ReadOnlySpan<bool>)[false, true])
            {
                float z = front ? _columns[^1].Z : _columns[0].Z;
                float w = HalfWidthAt(z);
                Section(z, ring.Slice(1, 8));
                ring[0] = new Vector3(-w, s.SillHeight, z);
                ring[9] = new Vector3(w, s.SillHeight, z);
                var centre = new Vector3(0, s.SillHeight, z);
                var outward = new Vector3(0, 0, front ? 1f : -1f);
                for (int i = 0; i + 1 < ring.Length; i++) Tri(parts, centre, ring[i], ring[i + 1], Paint, outward);
            }
        }

        /// <summary>Each arch's dark well: its ceiling along the arch, its upright edges, and the inner wall behind the wheel.</summary>
        private void WheelWells(Parts parts)
        {
            float r = ArchRadius, half = ArchHalf(s, r);
            foreach (float cz in (ReadOnlySpan<float>)[s.RearAxleZ, s.FrontAxleZ])
            {
                var centre = new Vector3(0, s.WheelRadius, cz);
                foreach (float sign in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // The well reaches 0.27 in from the side, measured at the axle. Multiplying by
                    // sign mirrors it for the left of the car.
                    float wOut = HalfWidthAt(cz) * sign, wIn = (HalfWidthAt(cz) - 0.27f) * sign;
                    for (int i = 0; i < ArchSteps; i++)
                    {
                        float z0 = cz - half + 2f * half * i / ArchSteps, z1 = cz - half + 2f * half * (i + 1) / ArchSteps;
                        float y0 = ArchY(s, r, z0 - cz), y1 = ArchY(s, r, z1 - cz);
                        var mid = new Vector3(0, (y0 + y1) * 0.5f, (z0 + z1) * 0.5f);
                        // The ceiling has to be seen from below, so it faces from the segment
                        // towards the axle.
                        Face(parts, new Vector3(wOut, y0, z0), new Vector3(wOut, y1, z1), new Vector3(wIn, y1, z1), new Vector3(wIn, y0, z0), Well, centre - mid);
                    }
                    // At the edge of the opening the arch is at axle height or at the sill,
                    // whichever is higher. Upright walls are therefore needed only where the sill
                    // lies below the axle, as with a sill at 0.30 and a wheel radius of 0.35;
                    // otherwise the ceiling already ends on the sill.
                    float edge = ArchY(s, r, half);
                    if (edge > s.SillHeight + 0.01f)
                        foreach (float end in (ReadOnlySpan<float>)[-1f, 1f])
                        {
                            float z = cz + end * half;
                            Face(parts, new Vector3(wOut, s.SillHeight, z), new Vector3(wOut, edge, z), new Vector3(wIn, edge, z), new Vector3(wIn, s.SillHeight, z), Well, new Vector3(0, 0, -end));
                        }
                    // The inner wall goes 0.02 past the highest point of the arch, so no gap is
                    // left along the ceiling.
                    float top = s.WheelRadius + r + 0.02f;
                    Face(parts, new Vector3(wIn, s.SillHeight, cz - half), new Vector3(wIn, s.SillHeight, cz + half), new Vector3(wIn, top, cz + half), new Vector3(wIn, top, cz - half), Well, new Vector3(sign, 0, 0));
                }
            }
        }

        /// <summary>The glasshouse: windscreen, side windows with their pillars, roof and rear screen.</summary>
        public void Greenhouse(Parts parts)
        {
            if (p.Cabin.Length == 0) return;
            Span<Vector3> a = stackalloc Vector3[6], b = stackalloc Vector3[6];
            for (int i = 0; i + 1 < p.Cabin.Length; i++)
            {
                CabinStation c0 = p.Cabin[i], c1 = p.Cabin[i + 1];
                CabinSection(c0, a);
                CabinSection(c1, b);
                for (int k = 0; k < 5; k++)
                {
                    Color col = k is 0 or 4 ? (c0.SideGlass ? Glass : Paint) : k == 2 ? (c0.TopGlass ? Glass : Paint) : Paint;
                    Vector3 mid = (a[k] + a[k + 1] + b[k] + b[k + 1]) * 0.25f;
                    // The facing direction points away from a line running along the car 0.3 below
                    // BodyTop. That gives up for the roof and screens and outwards for the sides,
                    // so one expression serves all five strips.
                    Face(parts, a[k], a[k + 1], b[k + 1], b[k], col, mid - new Vector3(0, s.BodyTop - 0.3f, mid.Z));
                }
            }
        }

        private float RoofY => s.BodyTop + s.CabinHeight;

        private void CabinSection(CabinStation c, Span<Vector3> points)
        {
            float z = c.U * Hl;
            // The base is sunk 0.01 into the body, so the cabin leaves no visible seam where the
            // two meet.
            float yb = CentreTop(z) - 0.01f;
            float yh = yb + c.Height * (RoofY - yb);
            // With a half width of 0.92, CabinWidth 0.86 and Tumblehome 0.32, the base is about
            // 0.79 wide on each side, and 0.5 m higher it is about 0.63.
            float wb = s.HalfWidth * p.CabinWidth, wt = wb - p.Tumblehome * (yh - yb);
            // The bevel shrinks with the height. At height 0 it is zero and the first three points
            // coincide, as do the last three, so the screens' bases close to a line and TriTo
            // drops the empty triangles.
            float cr = MathF.Min(0.07f, (yh - yb) * 0.4f);
            points[0] = new Vector3(-wb, yb, z);
            points[1] = new Vector3(-wt, yh - cr, z);
            points[2] = new Vector3(-wt + cr, yh, z);
            points[3] = new Vector3(wt - cr, yh, z);
            points[4] = new Vector3(wt, yh - cr, z);
            points[5] = new Vector3(wb, yb, z);
        }

        /// <summary>The greenhouse's height at z (the body's centre line outside it).</summary>
        private float CabinTopAt(float z)
        {
            float u = z / Hl;
            CabinStation[] c = p.Cabin;
            for (int i = 1; i < c.Length; i++)
            {
                // Cabin stations fall from front to back, so the interval test is the reverse of
                // the one in At. On the muscle car, u 0.05 lies a quarter of the way from 0.10 to
                // −0.10 and gives a height of 0.25.
                if (u > c[i - 1].U || u < c[i].U) continue;
                float t = (c[i - 1].U - u) / MathF.Max(1e-4f, c[i - 1].U - c[i].U);
                float h = Lerp(c[i - 1].Height, c[i].Height, t);
                float yb = CentreTop(z);
                return yb + h * (RoofY - yb);
            }
            return CentreTop(z);
        }

        // ---- details -----------------------------------------------------------------------------------------------

        public void Details(Parts parts, CarBody body)
        {
            float hl = Hl, hw = s.HalfWidth, sill = s.SillHeight;
            float zf = _columns[^1].Z, zr = _columns[0].Z;
            float noseTop = SideTop(zf) + Chamfer, tailTop = SideTop(zr) + Chamfer;
            bool chrome = p.Features.HasFlag(Feature.ChromeBumpers);
            float wf = HalfWidthAt(zf), wr = HalfWidthAt(zr);

            // Bumpers, grille and plates.
            float bumperH = p.Features.HasFlag(Feature.Cladding) ? 0.26f : 0.16f;
            // The bumper stands on the sill and is partly sunk in the body: 0.1 deep and centred
            // 0.03 beyond the nose, it runs from 0.02 inside to 0.08 outside. The rear one mirrors
            // it.
            Box(parts, new Vector3(0, sill + bumperH * 0.5f, zf + 0.03f), new Vector3(wf * 2f - 0.02f, bumperH, 0.1f), chrome ? Chrome : Trim);
            Box(parts, new Vector3(0, sill + bumperH * 0.5f, zr - 0.03f), new Vector3(wr * 2f - 0.02f, bumperH, 0.1f), chrome ? Chrome : Trim);
            // The grille fills the nose from the bumper to 0.08 below the shoulder, but is at
            // least 0.06 high. With a sill at 0.30, a bumper of 0.16 and a nose top of 0.70 it is
            // 0.16 high; on a nose too low for that the minimum applies.
            float grilleTop = MathF.Max(sill + bumperH + 0.06f, noseTop - 0.08f);
            float grilleH = MathF.Max(0.06f, grilleTop - sill - bumperH);
            float grilleW = body switch { CarBody.Muscle => wf * 1.5f, CarBody.Suv or CarBody.Pickup => wf * 1.1f, CarBody.Supercar => wf * 0.9f, _ => wf * 0.8f };
            Box(parts, new Vector3(0, sill + bumperH + grilleH * 0.5f, zf + 0.005f), new Vector3(grilleW, grilleH, 0.04f), Trim);
            if (body is CarBody.Suv or CarBody.Pickup)
                for (int i = 0; i < 3; i++)
                    Box(parts, new Vector3(0, sill + bumperH + grilleH * (0.25f + 0.25f * i), zf + 0.03f), new Vector3(grilleW, 0.025f, 0.03f), Chrome);
            // Centred 0.09 beyond the nose and 0.01 thick, the plate clears the bumper's front
            // face at 0.08.
            Box(parts, new Vector3(0, sill + 0.09f, zf + 0.09f), new Vector3(0.5f, 0.11f, 0.01f), Plate);
            Box(parts, new Vector3(0, sill + bumperH + 0.08f, zr - 0.015f), new Vector3(0.5f, 0.11f, 0.02f), Plate);
            // Front indicators glow amber at the nose's corners.
            parts.TrimBuilder.Glowing(1f);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                Box(parts, new Vector3(side * (wf - 0.12f), sill + bumperH + 0.03f, zf + 0.035f), new Vector3(0.14f, 0.05f, 0.02f), Amber);
            // The glow is a setting on the builder, not on a box, so it has to go back to zero or
            // the trim added after this would glow as well.
            parts.TrimBuilder.Glowing(0f);

            // Lamp bezels behind the glowing lamps.
            foreach (bool right in (ReadOnlySpan<bool>)[false, true])
            {
                (Vector3 head, Vector3 headSize, float headPitch) = HeadLampPlace(body, right);
                // The bezel takes its place from the same method as the lamp mesh, so the two
                // can't drift apart. It sits 0.02 deeper in the car and is 0.05 larger each way,
                // which leaves a rim of 0.025 round the lamp.
                Box(parts, head - new Vector3(0, 0, 0.02f), headSize + new Vector3(0.05f, 0.05f, 0f), Rotation(headPitch), Trim);
                (Vector3 tail, Vector3 tailSize, float tailPitch) = TailLampPlace(body, right);
                Box(parts, tail + new Vector3(0, 0, 0.02f), tailSize + new Vector3(0.05f, 0.05f, 0f), Rotation(tailPitch), Trim);
            }

            // Exhaust tips (the nitrous flames come out of them).
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                // Cylinders stand along y, so a quarter turn about x lays the pipe along the car.
                var axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
                Cylinder(parts, new Vector3(side * s.ExhaustX, s.ExhaustY, zr - 0.06f), body == CarBody.Muscle ? 0.06f : 0.05f, 0.16f, 8, axis, Chrome);
            }

            // Door shut lines and handles along each side.
            float doorFront = s.FrontAxleZ - ArchRadius - 0.12f;
            // The rear line is kept clear of the wheel arch and, where there is a cabin, at least
            // 0.25 ahead of the rear screen's base: Max takes whichever lies further forward. The
            // two lines below replace the result for some bodies, so their order matters.
            float doorBack = p.Cabin.Length > 0 ? MathF.Max(s.RearAxleZ + ArchRadius + 0.1f, p.Cabin[^1].U * hl + 0.25f) : s.RearAxleZ + ArchRadius + 0.2f;
            if (body is CarBody.Suv or CarBody.Hatchback) doorBack = s.RearAxleZ + ArchRadius + 0.08f;
            // The pickup's door ends with its cab, far ahead of the rear arch: for a half length
            // of 2.65, −0.14 puts the cab's back at −0.371 and the line at about −0.32.
            if (body == CarBody.Pickup) doorBack = p.Cabin[^1].U * hl + 0.05f;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                foreach (float z in (ReadOnlySpan<float>)[doorFront, doorBack])
                {
                    // The line is a strip 0.024 wide, 0.004 outside the side. PaintShade puts it
                    // in the painted mesh, so it shows as a dark tone of the car's own colour.
                    float w = HalfWidthAt(z) + 0.004f;
                    float top = SideTop(z) - 0.02f, bottom = sill + 0.1f;
                    Face(parts, new Vector3(side * w, bottom, z - 0.012f), new Vector3(side * w, bottom, z + 0.012f), new Vector3(side * w, top, z + 0.012f), new Vector3(side * w, top, z - 0.012f), PaintShade, new Vector3(side, 0, 0));
                }
                // The handle is 0.3 behind the door's front line, with its width and height read
                // from the side at that same point.
                float hz = doorFront - 0.3f;
                Box(parts, new Vector3(side * (HalfWidthAt(hz) + 0.01f), SideTop(hz) - 0.12f, hz), new Vector3(0.02f, 0.035f, 0.18f), chrome ? Chrome : Trim);
            }

            Mirrors(parts);

            if (p.Features.HasFlag(Feature.Cladding)) ArchFlares(parts);
            if (p.Features.HasFlag(Feature.HoodScoop))
            {
                // The scoop is 0.95 long, so its front face lies 0.475 ahead of its centre. The
                // dark box at 0.47 is 0.02 thick and straddles that face, which makes it look
                // open.
                float z = zf * 0.45f, y = CentreTop(z);
                Taper(parts, new Vector3(0, y + 0.06f, z), new Vector3(0.62f, 0.12f, 0.95f), new Vector2(0.5f, 0.7f), -0.1f, Paint);
                Box(parts, new Vector3(0, y + 0.07f, z + 0.47f), new Vector3(0.46f, 0.07f, 0.02f), Trim);
            }
            if (p.Features.HasFlag(Feature.Stripes))
            {
                foreach (float x in (ReadOnlySpan<float>)[-0.2f, 0.2f])
                {
                    // Stripes are cut at the body's columns so that they bend with the shell. A
                    // piece is left out if its midpoint is over glass, so a stripe stops at a
                    // column and not exactly at the edge of the screen.
                    for (int i = 0; i + 1 < _columns.Count; i++)
                    {
                        float z0 = _columns[i].Z, z1 = _columns[i + 1].Z;
                        if (OverGlass((z0 + z1) * 0.5f)) continue;
                        float y0 = CentreOrRoof(z0) + 0.006f, y1 = CentreOrRoof(z1) + 0.006f;
                        Face(parts, new Vector3(x - 0.09f, y0, z0), new Vector3(x + 0.09f, y0, z0), new Vector3(x + 0.09f, y1, z1), new Vector3(x - 0.09f, y1, z1), PaintShade, Vector3.UnitY);
                    }
                }
            }
            if (p.Features.HasFlag(Feature.SideIntake))
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // The intake's upper edge is shifted towards the tail relative to its lower
                    // one, so the opening leans back. It is 0.006 proud of the side.
                    float z = s.RearAxleZ + ArchRadius + 0.45f, w = HalfWidthAt(z) + 0.006f, top = SideTop(z) - 0.06f;
                    Face(parts, new Vector3(side * w, sill + 0.2f, z - 0.35f), new Vector3(side * w, sill + 0.2f, z + 0.1f), new Vector3(side * w, top, z - 0.15f), new Vector3(side * w, top, z - 0.45f), Trim, new Vector3(side, 0, 0));
                }
            if (p.Features.HasFlag(Feature.Diffuser))
                for (int i = -2; i <= 2; i++)
                    Box(parts, new Vector3(i * 0.22f, sill + 0.05f, zr - 0.1f), new Vector3(0.03f, 0.1f, 0.2f), Trim);
            if (p.Features.HasFlag(Feature.BullBar))
                Box(parts, new Vector3(0, sill + 0.05f, zf + 0.07f), new Vector3(wf * 1.2f, 0.08f, 0.06f), Chrome);

            Spoilers(parts, zr, tailTop);
            if (p.Features.HasFlag(Feature.RoofRails))
            {
                // Cabin[1] and Cabin[^2] are the front and rear ends of the roof. On the Suv they
                // are 0.22 and −0.90, so the rails are centred at −0.34 and cover 92 percent of
                // that span. The flag therefore needs a profile with a cabin.
                float y = RoofY + 0.05f, len = (p.Cabin[1].U - p.Cabin[^2].U) * hl * 0.92f, z = (p.Cabin[1].U + p.Cabin[^2].U) * 0.5f * hl;
                // The roof's half width after the sides have leaned in over the full cabin height,
                // less 0.12 to bring the rails in from the edge.
                float x = s.HalfWidth * p.CabinWidth - p.Tumblehome * s.CabinHeight - 0.12f;
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                    Box(parts, new Vector3(side * x, y, z), new Vector3(0.05f, 0.05f, len), body == CarBody.Pickup ? Trim : Chrome);
            }
            if (p.Features.HasFlag(Feature.Bed)) Bed(parts);
            if (p.Features.HasFlag(Feature.Cockpit)) Cockpit(parts);
        }

        /// <summary>Whether the windscreen or the rear screen covers the car's centre line at z.</summary>
        private bool OverGlass(float z)
        {
            // TopGlass belongs to the station at the front of an interval. On the coupe, u −0.40
            // lies between −0.30 and −0.56 and is under the rear screen, while u 0 is under the
            // painted roof. With no cabin the loop doesn't run and the answer is false.
            float u = z / Hl;
            for (int i = 0; i + 1 < p.Cabin.Length; i++)
                if (u <= p.Cabin[i].U && u >= p.Cabin[i + 1].U) return p.Cabin[i].TopGlass;
            return false;
        }

        /// <summary>The top of the roof where the greenhouse stands, else the body's centre line.</summary>
        private float CentreOrRoof(float z) => p.Cabin.Length > 0 ? CabinTopAt(z) : CentreTop(z);

        /// <summary>
        /// Mirrors go 0.22 behind the windscreen's base, or just ahead of the car's middle when
        /// there is no cabin. The housing is painted, and the glass goes on its rear face, 0.062
        /// behind the centre of a box 0.12 deep.
        /// </summary>
        private void Mirrors(Parts parts)
        {
            float z = p.Cabin.Length > 0 ? p.Cabin[0].U * s.HalfLength - 0.22f : s.HalfLength * 0.02f;
            float y = SideTop(z) + Chamfer + 0.12f;
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                float w = s.HalfWidth * (p.Cabin.Length > 0 ? p.CabinWidth : 0.82f);
                Box(parts, new Vector3(side * (w + 0.1f), y - 0.07f, z), new Vector3(0.14f, 0.03f, 0.06f), Trim);
                Box(parts, new Vector3(side * (w + 0.2f), y, z), new Vector3(0.16f, 0.12f, 0.12f), Paint);
                Box(parts, new Vector3(side * (w + 0.2f), y, z - 0.062f), new Vector3(0.13f, 0.09f, 0.01f), Glass);
            }
        }

        /// <summary>Black flares round the arches (off-road bodies).</summary>
        private void ArchFlares(Parts parts)
        {
            float r0 = ArchRadius, r1 = ArchRadius + 0.09f;
            foreach (float cz in (ReadOnlySpan<float>)[s.RearAxleZ, s.FrontAxleZ])
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    float x = side * (HalfWidthAt(cz) + 0.02f);
                    // The angle at which the arch's circle crosses the sill. With a sill at 0.52,
                    // a wheel radius of 0.42 and r0 of 0.487 it is about 0.21 radians, so the
                    // flare runs from 12 to 168 degrees. A sill below the axle makes it negative
                    // and the arc longer than a half circle. The clamp keeps Asin from returning
                    // NaN.
                    float start = MathF.Asin(Math.Clamp((s.SillHeight - s.WheelRadius) / r0, -1f, 1f));
                    for (int i = 0; i < ArchSteps; i++)
                    {
                        float a0 = start + (MathF.PI - 2f * start) * i / ArchSteps, a1 = start + (MathF.PI - 2f * start) * (i + 1) / ArchSteps;
                        Vector3 P(float a, float r) => new(x, s.WheelRadius + MathF.Sin(a) * r, cz + MathF.Cos(a) * r);
                        Face(parts, P(a0, r0), P(a1, r0), P(a1, r1), P(a0, r1), Trim, new Vector3(side, 0, 0));
                    }
                }
        }

        /// <summary>
        /// Each spoiler has its own flag and is placed from the tail or the roof, so a profile may
        /// carry more than one.
        /// </summary>
        private void Spoilers(Parts parts, float zr, float tailTop)
        {
            float hw = s.HalfWidth;
            if (p.Features.HasFlag(Feature.Wing))
            {
                float z = zr + 0.32f, y = tailTop + 0.34f;
                Box(parts, new Vector3(0, y, z), new Vector3(hw * 1.9f, 0.05f, 0.36f), Rotation(-8f), Trim);
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    // A strut is 0.32 tall and centred 0.17 below the wing, so its top ends 0.01
                    // under the wing's centre, inside the 0.05 thick blade. The end plates at 0.96
                    // of the half width cap a blade that reaches 0.95.
                    Box(parts, new Vector3(side * hw * 0.55f, y - 0.17f, z + 0.02f), new Vector3(0.05f, 0.32f, 0.14f), Trim);
                    Box(parts, new Vector3(side * hw * 0.96f, y + 0.02f, z), new Vector3(0.03f, 0.14f, 0.42f), Paint);
                }
            }
            if (p.Features.HasFlag(Feature.LipSpoiler))
                Box(parts, new Vector3(0, tailTop + 0.03f, zr + 0.1f), new Vector3(HalfWidthAt(zr) * 1.8f, 0.05f, 0.16f), Rotation(-14f), Paint);
            if (p.Features.HasFlag(Feature.RoofSpoiler) && p.Cabin.Length > 1)
            {
                // The third station from the end is where the last painted stretch of roof side
                // begins, −0.70 on the hatchback and −0.60 on the Suv. It is used instead of the
                // last station, which is down at the beltline.
                CabinStation last = p.Cabin[^3];
                float z = last.U * s.HalfLength - 0.08f;
                float w = s.HalfWidth * p.CabinWidth - p.Tumblehome * s.CabinHeight;
                Box(parts, new Vector3(0, RoofY + 0.01f, z), new Vector3(w * 2f, 0.05f, 0.3f), Rotation(-10f), Paint);
            }
        }

        /// <summary>The pickup's open bed behind the cab: a dark floor between the rails and a tailgate handle.</summary>
        private void Bed(Parts parts)
        {
            // The shell is closed here, so the bed is a dark panel laid 0.004 over the shoulder's
            // height, from near the tail to just behind the cab.
            float z0 = _columns[0].Z + 0.1f, z1 = p.Cabin[^1].U * s.HalfLength - 0.08f;
            float y = SideTop((z0 + z1) * 0.5f) + Chamfer + 0.004f, w = s.HalfWidth - 0.11f;
            Face(parts, new Vector3(-w, y, z0), new Vector3(w, y, z0), new Vector3(w, y, z1), new Vector3(-w, y, z1), Well, Vector3.UnitY);
            for (int i = 1; i < 5; i++)
            {
                // Four ribs divide the floor in five: for w 0.9 they lie at −0.54, −0.18, 0.18 and
                // 0.54. They are 0.003 above the floor so that they show on it.
                float x = -w + 2f * w * i / 5f;
                Face(parts, new Vector3(x - 0.03f, y + 0.003f, z0), new Vector3(x + 0.03f, y + 0.003f, z0), new Vector3(x + 0.03f, y + 0.003f, z1), new Vector3(x - 0.03f, y + 0.003f, z1), Trim, Vector3.UnitY);
            }
            Box(parts, new Vector3(0, y - 0.18f, _columns[0].Z - 0.01f), new Vector3(0.3f, 0.05f, 0.02f), Chrome);
        }

        /// <summary>The open car's cockpit: a dark tub, two seats with headrests, roll hoops and a framed windscreen.</summary>
        private void Cockpit(Parts parts)
        {
            // The tub is a dark panel over the closed shell, and the seats and hoops are placed
            // from its rear edge z0. Changing the −0.50 moves them all together, while the
            // steering wheel and the windscreen follow z1.
            float z0 = -0.50f * s.HalfLength, z1 = 0.06f * s.HalfLength;
            float y = CentreTop((z0 + z1) * 0.5f) + 0.004f, w = s.HalfWidth - 0.22f;
            Face(parts, new Vector3(-w, y, z0), new Vector3(w, y, z0), new Vector3(w, y, z1), new Vector3(-w, y, z1), Well, Vector3.UnitY);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
            {
                Box(parts, new Vector3(side * 0.36f, y + 0.06f, z0 + 0.55f), new Vector3(0.46f, 0.12f, 0.5f), Trim);
                Box(parts, new Vector3(side * 0.36f, y + 0.28f, z0 + 0.3f), new Vector3(0.44f, 0.46f, 0.1f), Rotation(12f), Trim);
                Box(parts, new Vector3(side * 0.36f, y + 0.5f, z0 + 0.22f), new Vector3(0.22f, 0.14f, 0.09f), Trim);
                Taper(parts, new Vector3(side * 0.36f, y + 0.09f, z0 - 0.05f), new Vector3(0.42f, 0.18f, 0.5f), new Vector2(0.2f, 0.12f), -0.14f, Paint);
            }
            Steering(parts, new Vector3(-0.36f, y + 0.3f, z1 - 0.3f));
            float sy = CentreTop(z1 + 0.12f);
            float h = 0.30f, tilt = -32f;
            var rot = Rotation(tilt);
            // Raises the glass by half its tilted height so that its lower edge rests on the body:
            // 0.15 times the cosine of 32 degrees is about 0.127.
            Vector3 ws = new(0, sy + h * 0.5f * MathF.Cos(tilt * MathF.PI / 180f), z1 + 0.12f);
            Box(parts, ws, new Vector3(s.HalfWidth * 1.62f, h, 0.03f), rot, Glass);
            // The offset is turned by the same rotation as the glass, so the frame stays on its
            // upper edge, about 0.127 above and 0.079 behind the centre.
            Box(parts, ws + Vector3.Transform(new Vector3(0, h * 0.5f, 0), rot), new Vector3(s.HalfWidth * 1.66f, 0.04f, 0.05f), rot, Trim);
            foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                Box(parts, ws + new Vector3(side * s.HalfWidth * 0.82f, 0, 0), new Vector3(0.04f, h, 0.05f), rot, Trim);
        }

        private static void Steering(Parts parts, Vector3 at)
            => Cylinder(parts, at, 0.17f, 0.04f, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2 - 0.5f), Trim);

        public (Vector3 At, Vector3 Size, float Pitch) Head(CarBody body, bool right) => HeadLampPlace(body, right);
        public (Vector3 At, Vector3 Size, float Pitch) Tail(CarBody body, bool right) => TailLampPlace(body, right);

        /// <summary>Where a head lamp sits (its centre, size and downward tilt), on the nose below the shoulder.</summary>
        private (Vector3, Vector3, float) HeadLampPlace(CarBody body, bool right)
        {
            // Lamps are placed from the nose's own width and shoulder height, so they move with
            // the profile. With a half width of 0.90, the default arm centres a 0.38 wide lamp at
            // 0.60, covering 0.41 to 0.79. The last number in each arm sets the lamp back into a
            // sloping nose, 0.1 on the supercar.
            float zf = _columns[^1].Z, wf = HalfWidthAt(zf), top = SideTop(zf) + Chamfer;
            float side = right ? 1f : -1f;
            (float x, float y, float w, float h, float pitch, float back) = body switch
            {
                CarBody.Supercar => (wf - 0.3f, top - 0.06f, 0.42f, 0.06f, 55f, 0.1f),
                CarBody.Roadster => (wf - 0.32f, top - 0.07f, 0.26f, 0.15f, 40f, 0.05f),
                CarBody.Gt => (wf - 0.3f, top - 0.07f, 0.40f, 0.09f, 35f, 0.05f),
                CarBody.Muscle => (wf - 0.3f, top - 0.16f, 0.36f, 0.16f, 0f, 0f),
                CarBody.Suv => (wf - 0.3f, top - 0.15f, 0.36f, 0.16f, 8f, 0f),
                CarBody.Pickup => (wf - 0.3f, top - 0.16f, 0.38f, 0.2f, 4f, 0f),
                CarBody.Hatchback => (wf - 0.28f, top - 0.1f, 0.36f, 0.13f, 20f, 0.02f),
                _ => (wf - 0.3f, top - 0.1f, 0.38f, 0.11f, 18f, 0.02f),
            };
            return (new Vector3(side * x, y, zf + 0.03f - back), new Vector3(w, h, 0.04f), pitch);
        }

        /// <summary>Where a tail lamp sits, on the tail below the shoulder.</summary>
        private (Vector3, Vector3, float) TailLampPlace(CarBody body, bool right)
        {
            // The same scheme as the head lamps, measured from the tail. Each arm gives a pitch of
            // zero, and the lamp is centred 0.03 beyond the tail.
            float zr = _columns[0].Z, wr = HalfWidthAt(zr), top = SideTop(zr) + Chamfer;
            float side = right ? 1f : -1f;
            (float x, float y, float w, float h, float pitch) = body switch
            {
                CarBody.Supercar => (wr - 0.36f, top - 0.1f, 0.56f, 0.06f, 0f),
                CarBody.Muscle => (wr - 0.42f, top - 0.13f, 0.62f, 0.11f, 0f),
                CarBody.Suv => (wr - 0.14f, top - 0.25f, 0.14f, 0.36f, 0f),
                CarBody.Pickup => (wr - 0.1f, top - 0.25f, 0.12f, 0.36f, 0f),
                CarBody.Hatchback => (wr - 0.18f, top - 0.15f, 0.2f, 0.22f, 0f),
                CarBody.Roadster => (wr - 0.3f, top - 0.11f, 0.22f, 0.12f, 0f),
                CarBody.Gt => (wr - 0.32f, top - 0.1f, 0.5f, 0.08f, 0f),
                _ => (wr - 0.3f, top - 0.12f, 0.42f, 0.12f, 0f),
            };
            return (new Vector3(side * x, y, zr - 0.03f), new Vector3(w, h, 0.04f), pitch);
        }

        /// <summary>The police livery: black door panels between the arches and a light bar on the roof.</summary>
        public void Livery(MeshBuilder b)
        {
            // The panel starts and stops 0.06 clear of the arches. It is made of six pieces so
            // that it follows the side's changing width, and it lies 0.008 out, over the door
            // lines at 0.004.
            float z0 = s.RearAxleZ + ArchRadius + 0.06f, z1 = s.FrontAxleZ - ArchRadius - 0.06f;
            for (int i = 0; i < 6; i++)
            {
                float za = Lerp(z0, z1, i / 6f), zb = Lerp(z0, z1, (i + 1) / 6f);
                foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
                {
                    float wa = HalfWidthAt(za) + 0.008f, wb = HalfWidthAt(zb) + 0.008f;
                    float bottom = s.SillHeight + 0.1f, ta = SideTop(za) - 0.03f, tb = SideTop(zb) - 0.03f;
                    FaceTo(b, new Vector3(side * wa, bottom, za), new Vector3(side * wb, bottom, zb), new Vector3(side * wb, tb, zb), new Vector3(side * wa, ta, za), LiveryBlack, new Vector3(side, 0, 0));
                }
            }
            // The light bar sits at the middle of the roof. An open car has none, so there it goes
            // behind the seats, just above the body's centre line.
            float roofZ = p.Cabin.Length > 0 ? (p.Cabin[1].U + p.Cabin[^2].U) * 0.5f * s.HalfLength : -0.55f * s.HalfLength;
            float y = p.Cabin.Length > 0 ? RoofY : CentreTop(roofZ) + 0.04f;
            b.Box(new Vector3(0, y + 0.03f, roofZ), new Vector3(1.1f, 0.05f, 0.24f), Trim);
            b.Glowing(1f);
            b.Box(new Vector3(-0.3f, y + 0.1f, roofZ), new Vector3(0.46f, 0.1f, 0.2f), SirenRed);
            b.Box(new Vector3(0.3f, y + 0.1f, roofZ), new Vector3(0.46f, 0.1f, 0.2f), SirenBlue);
            // Ends the glow that the two lamps needed, leaving the builder as it was handed in.
            b.Glowing(0f);
        }
    }

    // ---- lamps and livery ------------------------------------------------------------------------------------------

    /// <summary>A head lamp of a body style, in place on the car (right or left side), facing forward.</summary>
    public static Mesh HeadLamp(CarBody body, bool right) => RoadArt.Cached($"car-head-{body}-{right}", () =>
    {
        (Vector3 at, Vector3 size, float pitch) = new BodyGeometry(ShapeOf(body), ProfileOf(body)).Head(body, right);
        var b = new MeshBuilder();
        if (ProfileOf(body).Features.HasFlag(Feature.RoundLamps))
        {
            var axis = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2);
            // The muscle car splits the lamp's area in two: 0.36 by 0.16 gives a radius of 0.08
            // with centres 0.09 either side. The roadster's single lamp of 0.26 by 0.15 gets a
            // radius of 0.075. Taking the smaller limit keeps the circles inside the area and off
            // each other.
            int lamps = body == CarBody.Muscle ? 2 : 1;
            float r = MathF.Min(size.Y, size.X / lamps) * 0.5f;
            for (int i = 0; i < lamps; i++)
            {
                float x = lamps == 1 ? 0f : (i == 0 ? -1f : 1f) * size.X * 0.25f;
                b.Cylinder(at + new Vector3(x, 0, 0.01f), r, 0.04f, 10, axis, Color.White);
            }
        }
        else b.Box(at, size, Rotation(pitch), Color.White);
        return b.Build($"car-head-{body}");
    });

    /// <summary>A tail lamp of a body style; the brake lamp is the same, a little larger and just behind it.</summary>
    public static Mesh TailLamp(CarBody body, bool right, bool brake) => RoadArt.Cached($"car-tail-{body}-{right}-{brake}", () =>
    {
        (Vector3 at, Vector3 size, float pitch) = new BodyGeometry(ShapeOf(body), ProfileOf(body)).Tail(body, right);
        var b = new MeshBuilder();
        // Set 0.015 further back and 0.01 larger on each edge, the brake lamp covers the tail lamp
        // when seen from behind, and the two don't share a face.
        if (brake) b.Box(at - new Vector3(0, 0, 0.015f), size + new Vector3(0.02f, 0.02f, 0f), Rotation(pitch), Color.White);
        else b.Box(at, size, Rotation(pitch), Color.White);
        return b.Build($"car-tail-{body}");
    });

    /// <summary>
    /// Writes to a plain builder and not through Parts, because the livery is one mesh whose
    /// colours need no sorting.
    /// </summary>
    private static Mesh BuildLivery(CarBody body)
    {
        var b = new MeshBuilder();
        new BodyGeometry(ShapeOf(body), ProfileOf(body)).Livery(b);
        return b.Build("car-livery-" + body);
    }

    // ---- wheels ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// A wheel centred on its axle, which runs along x: the tyre, and the rim's face on the outer side (+x for a wheel on
    /// the right of the car, −x on the left).
    /// </summary>
    public static Mesh Wheel(float radius, CarRim rim, bool right) => RoadArt.Cached($"car-wheel-{MathF.Round(radius * 100f)}-{rim.Design}-{rim.Spokes}-{rim.Finish}-{right}", () =>
    {
        // The cache key rounds the radius to whole centimetres, so radii such as 0.338 and 0.342
        // share one key. The side is part of the key because the rim is built on the outer face
        // only.
        var b = new MeshBuilder();
        var axleX = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        float side = right ? 1f : -1f, face = WheelWidth * 0.5f;
        float rimR = radius * 0.68f;
        // The tread, the sidewall out to the rim and a dark inner face: the rim's face closes the outer side.
        b.Cylinder(Vector3.Zero, radius, WheelWidth, 16, axleX, Tyre, caps: false);
        // The tread has no caps, and this ring stops at the rim's radius. The hole left in the
        // middle is what lets the recessed parts of the rim be seen.
        Ring(b, new Vector3(side * face, 0, 0), radius, rimR, 16, side, Sidewall);
        Disc(b, new Vector3(-side * face, 0, 0), radius, 10, -side, Tyre);
        // The rim's base plane, 0.008 outside the sidewall. The layers below are moved from it by
        // a few millimetres to a few centimetres: adding side moves a layer outwards, subtracting
        // it moves the layer into the wheel. That keeps them in a fixed order on both sides of the
        // car.
        float x = side * (face + 0.008f);
        Color finish = rim.Finish, deep = rim.Finish.Scaled(0.35f);
        switch (rim.Design)
        {
            case RimDesign.Disc:
                Disc(b, new Vector3(x, 0, 0), rimR, 16, side, finish);
                // Here Spokes counts the holes: five would be 72 degrees apart, at 62 percent of
                // the rim's radius. They are dark discs 0.003 above the plate, not real openings.
                for (int i = 0; i < rim.Spokes; i++)
                {
                    float a = i * MathF.Tau / rim.Spokes;
                    Disc(b, new Vector3(x + side * 0.003f, MathF.Sin(a) * rimR * 0.62f, MathF.Cos(a) * rimR * 0.62f), rimR * 0.13f, 6, side, deep);
                }
                break;
            case RimDesign.Dish:
                // The dark centre is 0.02 deep and the spokes lie at half that depth. They reach
                // slightly further than the ring's inner edge, 0.64 against 0.62, so no gap shows
                // between them.
                Disc(b, new Vector3(x - side * 0.02f, 0, 0), rimR * 0.62f, 12, side, deep);
                Ring(b, new Vector3(x, 0, 0), rimR, rimR * 0.62f, 16, side, finish);
                Spokes(b, x - side * 0.01f, rimR * 0.64f, rim.Spokes, 0.05f, 0f, side, finish);
                break;
            default:
                Disc(b, new Vector3(x - side * 0.03f, 0, 0), rimR, 16, side, Trim);
                Ring(b, new Vector3(x, 0, 0), rimR, rimR * 0.88f, 16, side, finish);
                // These are half widths at the spoke's outer end, so 0.075 makes a spoke 0.15 wide
                // there.
                float width = rim.Design switch { RimDesign.Spokes => 0.075f, RimDesign.Turbine => 0.035f, RimDesign.Mesh => 0.022f, _ => 0.026f };
                float twist = rim.Design == RimDesign.Turbine ? 0.5f : 0f;
                Spokes(b, x, rimR * 0.9f, rim.Spokes, width, twist, side, finish);
                // The second set leans 0.7 radians the other way to cross the first, and is 0.002
                // further out so that the crossings don't flicker.
                if (rim.Design == RimDesign.Mesh) Spokes(b, x + side * 0.002f, rimR * 0.9f, rim.Spokes, width, -0.7f, side, finish);
                // A second set leaning slightly from the same roots turns each spoke into a narrow
                // pair that spreads towards the rim.
                if (rim.Design == RimDesign.Split) Spokes(b, x, rimR * 0.9f, rim.Spokes, width, 0.12f, side, finish);
                break;
        }
        // The hub cap is the outermost layer and hides the middle, where the spokes start.
        Disc(b, new Vector3(x + side * 0.012f, 0, 0), rimR * 0.2f, 8, side, rim.Design == RimDesign.Disc ? deep : finish.Scaled(0.8f));
        return b.Build("car-wheel");
    });

    /// <summary>Flat spokes from the hub to <paramref name="reach"/>, leaning by <paramref name="twist"/> radians at the rim.</summary>
    private static void Spokes(MeshBuilder b, float x, float reach, int count, float width, float twist, float side, Color c)
    {
        // A count of zero draws nothing, and the division inside is never reached.
        for (int i = 0; i < count; i++)
        {
            float a = i * MathF.Tau / count;
            // dir points from the axle along the spoke and across is at right angles to it in the
            // wheel's plane. The tip has its own pair, turned by twist, so its end stays square to
            // the direction it leans in.
            Vector3 dir = new(0, MathF.Sin(a), MathF.Cos(a)), across = new(0, MathF.Cos(a), -MathF.Sin(a));
            Vector3 tipDir = new(0, MathF.Sin(a + twist), MathF.Cos(a + twist)), tipAcross = new(0, MathF.Cos(a + twist), -MathF.Sin(a + twist));
            Vector3 hub = new(x + side * 0.006f, 0, 0);
            // A spoke starts at 18 percent of its reach, 1.4 times as wide as at the tip and 0.006
            // further out, so it tapers and slopes down to the rim. The four corners go round the
            // outline in order, as FaceTo expects.
            Vector3 p0 = hub + dir * reach * 0.18f - across * width * 1.4f, p1 = hub + dir * reach * 0.18f + across * width * 1.4f;
            Vector3 p2 = new Vector3(x, 0, 0) + tipDir * reach + tipAcross * width, p3 = new Vector3(x, 0, 0) + tipDir * reach - tipAcross * width;
            FaceTo(b, p0, p1, p2, p3, c, new Vector3(side, 0, 0));
        }
    }

    /// <summary>
    /// A fan of triangles in the plane across the axle, starting at +z. side gives the direction it
    /// can be seen from, so the same code serves the outer and the inner face.
    /// </summary>
    private static void Disc(MeshBuilder b, Vector3 centre, float radius, int segments, float side, Color c)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            TriTo(b, centre, centre + new Vector3(0, MathF.Sin(a0), MathF.Cos(a0)) * radius, centre + new Vector3(0, MathF.Sin(a1), MathF.Cos(a1)) * radius, c, new Vector3(side, 0, 0));
        }
    }

    /// <summary>
    /// A flat band between two radii, one quad per segment. Both ends of a segment use the same
    /// angles as Disc, so a ring and a disc with the same segment count and radius meet edge to
    /// edge.
    /// </summary>
    private static void Ring(MeshBuilder b, Vector3 centre, float outer, float inner, int segments, float side, Color c)
    {
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * MathF.Tau / segments, a1 = (i + 1) * MathF.Tau / segments;
            Vector3 d0 = new(0, MathF.Sin(a0), MathF.Cos(a0)), d1 = new(0, MathF.Sin(a1), MathF.Cos(a1));
            FaceTo(b, centre + d0 * inner, centre + d1 * inner, centre + d1 * outer, centre + d0 * outer, c, new Vector3(side, 0, 0));
        }
    }

    // ---- shared small meshes ---------------------------------------------------------------------------------------

    /// <summary>A flame cone pointing backwards (−z), base at the origin.</summary>
    public static Mesh Flame => RoadArt.Cached("car-flame", static () => new MeshBuilder().Cone(new Vector3(0, 0, -0.35f), 0.09f, 0.7f, 10, Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2), Color.White).Build("car-flame"));

    /// <summary>A thin streak along z for speed lines and scrape lines.</summary>
    public static Mesh Streak => RoadArt.Cached("car-streak", static () => new MeshBuilder().Box(Vector3.Zero, new Vector3(0.03f, 0.03f, 3f), Color.White).Build("car-streak"));

    /// <summary>A dark strip lying on the road behind a tyre.</summary>
    public static Mesh Skid => RoadArt.Cached("car-skid", static () => new MeshBuilder().Box(new Vector3(0, 0.01f, -3f), new Vector3(0.24f, 0.01f, 6f), Color.White).Build("car-skid"));

    public static Mesh Glow => RoadArt.Cached("car-glow", static () => new MeshBuilder().Sphere(Vector3.Zero, 0.5f, 8, 10, Color.White).Build("car-glow"));

    // ---- geometry helpers ------------------------------------------------------------------------------------------

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>A tilt about the car's cross axis, degrees; positive leans the top backwards.</summary>
    private static Quaternion Rotation(float pitchDegrees) => Quaternion.CreateFromAxisAngle(Vector3.UnitX, pitchDegrees * MathF.PI / 180f);

    /// <summary>
    /// This and the overloads below let the colour choose the mesh, so a caller names a colour and
    /// doesn't pick a builder. Code that writes to a single builder calls FaceTo, TriTo or the
    /// builder itself.
    /// </summary>
    private static void Face(Parts parts, Vector3 a, Vector3 b, Vector3 c, Vector3 d, Color col, Vector3 outward) => FaceTo(parts.For(col), a, b, c, d, col, outward);

    private static void Tri(Parts parts, Vector3 a, Vector3 b, Vector3 c, Color col, Vector3 outward) => TriTo(parts.For(col), a, b, c, col, outward);

    private static void Box(Parts parts, Vector3 centre, Vector3 size, Color col) => parts.For(col).Box(centre, size, col);

    private static void Box(Parts parts, Vector3 centre, Vector3 size, Quaternion rotation, Color col) => parts.For(col).Box(centre, size, rotation, col);

    private static void Taper(Parts parts, Vector3 centre, Vector3 size, Vector2 top, float offset, Color col) => parts.For(col).Taper(centre, size, top, offset, col);

    private static void Cylinder(Parts parts, Vector3 centre, float radius, float height, int segments, Quaternion rotation, Color col)
        => parts.For(col).Cylinder(centre, radius, height, segments, rotation, col);

    /// <summary>A quad as two flat triangles, wound to face <paramref name="outward"/>.</summary>
    private static void FaceTo(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, Color col, Vector3 outward)
    {
        // The quad is split along the line from p0 to p2, so the corners must go round its edge in
        // order, either way round. Each half gets its own normal, so a bent quad shows a crease;
        // and if one half has collapsed to a line, the other is still drawn.
        TriTo(b, p0, p1, p2, col, outward);
        TriTo(b, p0, p2, p3, col, outward);
    }

    /// <summary>One flat triangle wound to face <paramref name="outward"/> (degenerate ones are skipped).</summary>
    private static void TriTo(MeshBuilder b, Vector3 p0, Vector3 p1, Vector3 p2, Color col, Vector3 outward)
    {
        // The cross product's length is twice the triangle's area. The test on it drops triangles
        // with no area and also prevents the division by zero that would give them a broken
        // normal.
        Vector3 n = Vector3.Cross(p1 - p0, p2 - p0);
        float length = n.Length();
        if (length < 1e-7f) return;
        n /= length;
        // outward only has to point to the right side of the face, not along its normal. For
        // corners at the origin, +x and +z the cross product is −y; with outward +y the dot
        // product is −1, so two corners are swapped and the normal is turned to match.
        if (Vector3.Dot(n, outward) < 0f)
        {
            (p1, p2) = (p2, p1);
            n = -n;
        }
        // Each triangle gets three vertices of its own. Sharing them with a neighbour would force
        // one normal on both faces, and the flat shading would be lost.
        int i0 = b.Vertex(p0, n, col), i1 = b.Vertex(p1, n, col), i2 = b.Vertex(p2, n, col);
        b.Triangle(i0, i1, i2);
    }
}
