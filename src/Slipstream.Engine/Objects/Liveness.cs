using System.Diagnostics.CodeAnalysis;

namespace Slipstream.Engine.Objects;

/// <summary>The one presence test: false for null and for anything destroyed.</summary>
public static class Liveness
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.Destroyed;

    public static bool IsAlive([NotNullWhen(true)] this Transform? transform) => transform is not null && !transform.Object.IsDestroyed;
}
