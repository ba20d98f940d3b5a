using Slipstream.Engine.Hosting;
using Slipstream.Engine.Objects;
using Slipstream.Engine.Rendering;

namespace Slipstream.Engine.Scenes;

/// <summary>Game-facing access to the loaded scene: its look, loading, destroying and finding objects.</summary>
public static class Scene
{
    private static Runtime R => Runtime.Current;

    public static int ActiveIndex => R.Scenes.ActiveIndex;
    public static string ActiveName => R.Scenes.ActiveName;

    /// <summary>The loaded scene's sky, fog, ambient light and post effects; back to the defaults at every load.</summary>
    public static RenderSettings Render => R.Render;

    /// <summary>Whether the game has a scene with this build index.</summary>
    public static bool Exists(int buildIndex) => R.Scenes.Directory.Contains(buildIndex);

    /// <summary>How many scene loads have completed.</summary>
    public static int LoadCount => R.Scenes.LoadCount;

    /// <summary>Loads a scene by build index at the end of this frame.</summary>
    public static void Load(int buildIndex) => R.Scenes.Load(buildIndex);

    public static LoadOperation LoadAsync(int buildIndex) => R.Scenes.LoadAsync(buildIndex);

    public static void Destroy(SceneObject? obj)
    {
        if (obj.IsAlive()) R.Objects.DestroyNow(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component.IsAlive()) R.Objects.DestroyNow(component);
    }

    /// <summary>Destroys after a number of scaled seconds, unless already gone by then.</summary>
    public static void Destroy(SceneObject? obj, float gameSeconds)
    {
        if (obj.IsAlive()) R.Objects.DestroyAfter(obj, gameSeconds);
    }

    /// <summary>First live component of a type on an active object, in creation order.</summary>
    public static T? FindFirst<T>() where T : class
    {
        ObjectRegistry objects = R.Objects;
        for (int i = 0; i < objects.RawCount; i++)
        {
            SceneObject? o = objects.RawAt(i);
            if (o is null || o.IsDestroyed || !o.ActiveInHierarchy) continue;
            if (o.GetComponent<T>() is { } found) return found;
        }
        return null;
    }

    public static void FindAll<T>(List<T> results, bool includeInactive = false) where T : class
    {
        ObjectRegistry objects = R.Objects;
        for (int i = 0; i < objects.RawCount; i++)
        {
            SceneObject? o = objects.RawAt(i);
            if (o is null || o.IsDestroyed || (!includeInactive && !o.ActiveInHierarchy)) continue;
            o.GetComponents(results);
        }
    }

    /// <summary>First active object with the tag.</summary>
    public static SceneObject? FindWithTag(string tag)
    {
        ObjectRegistry objects = R.Objects;
        for (int i = 0; i < objects.RawCount; i++)
        {
            SceneObject? o = objects.RawAt(i);
            if (o is not null && !o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) return o;
        }
        return null;
    }

    public static void FindAllWithTag(string tag, List<SceneObject> results)
    {
        ObjectRegistry objects = R.Objects;
        for (int i = 0; i < objects.RawCount; i++)
        {
            SceneObject? o = objects.RawAt(i);
            if (o is not null && !o.IsDestroyed && o.Tag == tag && o.ActiveInHierarchy) results.Add(o);
        }
    }

    /// <summary>First active object with the name.</summary>
    public static SceneObject? Find(string name)
    {
        ObjectRegistry objects = R.Objects;
        for (int i = 0; i < objects.RawCount; i++)
        {
            SceneObject? o = objects.RawAt(i);
            if (o is not null && !o.IsDestroyed && o.Name == name && o.ActiveInHierarchy) return o;
        }
        return null;
    }
}
