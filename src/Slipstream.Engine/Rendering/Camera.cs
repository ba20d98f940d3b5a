using System.Numerics;
using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Rendering;

/// <summary>A view into the world from its object's transform, looking along +z. The live camera with the highest depth draws.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;
    public float Depth { get; set; }

    /// <summary>When set, the camera draws into this off-screen picture and never to the screen.</summary>
    public RenderTarget? Target { get; set; }

    /// <summary>The camera the backend draws to the screen: the live one without a target with the highest depth, preferring the "MainCamera" tag on ties.</summary>
    public static Camera? Main => Runtime.Current.Render.MainCamera;

    protected internal override void OnEnabled() => Runtime.Current.Render.Cameras.Add(this);
    protected internal override void OnDisabled() => Runtime.Current.Render.Cameras.Remove(this);

    /// <summary>View matrix in the world frame (row-vector convention), looking along the object's +z.</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            Vector3 p = Transform.Position;
            Matrix4x4 world = Matrix4x4.CreateFromQuaternion(Transform.Rotation) * Matrix4x4.CreateTranslation(p);
            Matrix4x4.Invert(world, out Matrix4x4 view);
            return view;
        }
    }

    /// <summary>
    /// Projects a world point to window pixels (y down) for a window of <paramref name="screen"/> pixels.
    /// Returns false for points behind the camera.
    /// </summary>
    public bool WorldToScreen(Vector3 world, Vector2 screen, out Vector2 pixel)
    {
        Vector3 local = Vector3.Transform(world, ViewMatrix);
        pixel = default;
        if (local.Z <= NearClip * 0.5f) return false;
        float f = 1f / MathF.Tan(FieldOfView * MathF.PI / 360f);
        float aspect = screen.X / Math.Max(1f, screen.Y);
        float ndcX = local.X * f / (aspect * local.Z);
        float ndcY = local.Y * f / local.Z;
        pixel = new Vector2((ndcX + 1f) * 0.5f * screen.X, (1f - ndcY) * 0.5f * screen.Y);
        return true;
    }
}
