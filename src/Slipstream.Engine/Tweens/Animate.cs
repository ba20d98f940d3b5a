using System.Numerics;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;
using Slipstream.Engine.UI;

namespace Slipstream.Engine.Tweens;

/// <summary>
/// Starts tweens. Each belongs to a scene object (the target's, or the one given): it pauses while that object is
/// inactive and dies with it. Targets without a given start value start from their value when the delay ends.
/// </summary>
public static class Animate
{
    /// <summary>Slides an interface rect's offset.</summary>
    public static Tween Move(UiRect rect, Vector2 to, float seconds) => Start(TweenKind.UiOffset, rect.Object, rect, V(to), seconds);

    /// <summary>Moves a transform's local position.</summary>
    public static Tween Move(Transform transform, Vector3 to, float seconds) => Start(TweenKind.Position, transform.Object, transform, V(to), seconds);

    public static Tween Scale(UiRect rect, Vector2 to, float seconds) => Start(TweenKind.UiScale, rect.Object, rect, V(to), seconds);
    public static Tween Scale(UiRect rect, float to, float seconds) => Scale(rect, new Vector2(to), seconds);
    public static Tween Scale(Transform transform, Vector3 to, float seconds) => Start(TweenKind.LocalScale, transform.Object, transform, V(to), seconds);

    /// <summary>Turns an interface rect to a rotation in degrees (clockwise).</summary>
    public static Tween Rotate(UiRect rect, float toDegrees, float seconds) => Start(TweenKind.UiRotation, rect.Object, rect, new Vector4(toDegrees, 0, 0, 0), seconds);

    /// <summary>Turns a transform's local Euler angles (degrees, interpolated per axis).</summary>
    public static Tween Rotate(Transform transform, Vector3 toEuler, float seconds) => Start(TweenKind.EulerAngles, transform.Object, transform, V(toEuler), seconds);

    public static Tween Fade(CanvasGroup group, float toAlpha, float seconds) => Start(TweenKind.GroupAlpha, group.Object, group, new Vector4(toAlpha, 0, 0, 0), seconds);
    public static Tween Fade(UiImage image, float toAlpha, float seconds) => Start(TweenKind.ImageAlpha, image.Object, image, new Vector4(toAlpha, 0, 0, 0), seconds);
    public static Tween Fade(Label label, float toAlpha, float seconds) => Start(TweenKind.LabelAlpha, label.Object, label, new Vector4(toAlpha, 0, 0, 0), seconds);

    public static Tween Tint(UiImage image, Color to, float seconds) => Start(TweenKind.ImageColour, image.Object, image, to.ToVector4(), seconds);
    public static Tween Tint(Label label, Color to, float seconds) => Start(TweenKind.LabelColour, label.Object, label, to.ToVector4(), seconds);

    /// <summary>A plain number from one value to another, handed to <paramref name="apply"/> every frame.</summary>
    public static Tween Float(SceneObject owner, float from, float to, float seconds, Action<float> apply)
    {
        TweenRecord r = Rent(TweenKind.Float, owner, null, new Vector4(to, 0, 0, 0), seconds, new Vector4(from, 0, 0, 0));
        r.FloatSetter = apply;
        return new Tween(r);
    }

    public static Tween Vector(SceneObject owner, Vector2 from, Vector2 to, float seconds, Action<Vector2> apply)
    {
        TweenRecord r = Rent(TweenKind.Vector2, owner, null, V(to), seconds, V(from));
        r.Vector2Setter = apply;
        return new Tween(r);
    }

    public static Tween Vector(SceneObject owner, Vector3 from, Vector3 to, float seconds, Action<Vector3> apply)
    {
        TweenRecord r = Rent(TweenKind.Vector3, owner, null, V(to), seconds, V(from));
        r.Vector3Setter = apply;
        return new Tween(r);
    }

    public static Tween Colour(SceneObject owner, Color from, Color to, float seconds, Action<Color> apply)
    {
        TweenRecord r = Rent(TweenKind.Colour, owner, null, to.ToVector4(), seconds, from.ToVector4());
        r.ColourSetter = apply;
        return new Tween(r);
    }

    /// <summary>Stops every tween an object owns, without completing them.</summary>
    public static void KillAll(SceneObject owner) => TweenSystem.Ensure().KillOwnedBy(owner);

    private static Tween Start(TweenKind kind, SceneObject owner, object? target, Vector4 to, float seconds)
        => new(Rent(kind, owner, target, to, seconds));

    private static TweenRecord Rent(TweenKind kind, SceneObject owner, object? target, Vector4 to, float seconds, Vector4? from = null)
    {
        TweenRecord r = TweenSystem.Ensure().Rent();
        r.Kind = kind;
        r.Owner = owner;
        r.Target = target;
        r.To = to;
        r.Duration = float.IsFinite(seconds) ? Math.Max(0f, seconds) : 0f;
        if (from is { } f)
        {
            r.From = f;
            r.FromGiven = true;
        }
        return r;
    }

    private static Vector4 V(Vector2 v) => new(v.X, v.Y, 0, 0);
    private static Vector4 V(Vector3 v) => new(v.X, v.Y, v.Z, 0);
}
