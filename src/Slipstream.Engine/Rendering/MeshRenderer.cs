using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;

namespace Slipstream.Engine.Rendering;

/// <summary>Draws a mesh with a material at its object's transform while live. Same mesh + material draws are instanced.</summary>
public sealed class MeshRenderer : Component
{
    internal int RegistryIndex = -1;

    /// <summary>Counted as made, so the backend can prepare its mesh before it is first drawn (see <see cref="RenderSettings.RenderersMade"/>).</summary>
    public MeshRenderer()
    {
        if (Runtime.CurrentOrNull is { } runtime) runtime.Render.RenderersMade++;
    }

    public Mesh? Mesh { get; set; }
    public Material? Material { get; set; }

    /// <summary>
    /// A simpler stand-in for <see cref="Mesh"/> drawn when the nearest point of the mesh's bounds is farther than
    /// <see cref="FarDistance"/> from the camera (far-off traffic without wheels and trim, fences without posts).
    /// Null: always the mesh.
    /// </summary>
    public Mesh? FarMesh { get; set; }
    public float FarDistance { get; set; } = float.PositiveInfinity;

    /// <summary>Whether it casts into the shadow-less "ground darkening" pass; reserved for the backend's use.</summary>
    public bool CastsShadow { get; set; } = true;

    protected internal override void OnEnabled() => Runtime.Current.Render.Register(this);
    protected internal override void OnDisabled() => Runtime.Current.Render.Unregister(this);
}
