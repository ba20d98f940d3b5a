namespace Slipstream.Engine.Scenes;

/// <summary>Builds the objects of one scene. Everything created inside <see cref="Build"/> comes alive after it returns.</summary>
public interface ISceneBuilder
{
    string Name { get; }
    void Build();
}

/// <summary>A scene builder from a name and a delegate.</summary>
public sealed class SceneBuilder(string name, Action build) : ISceneBuilder
{
    public string Name { get; } = name;
    public void Build() => build();
}

/// <summary>The scenes of the game by build index.</summary>
public sealed class SceneDirectory
{
    private readonly SortedDictionary<int, ISceneBuilder> _scenes = new();

    public SceneDirectory Add(int buildIndex, ISceneBuilder builder)
    {
        if (!_scenes.TryAdd(buildIndex, builder))
            throw new ArgumentException($"Scene index {buildIndex} is already taken by '{_scenes[buildIndex].Name}'.", nameof(buildIndex));
        return this;
    }

    public SceneDirectory Add(int buildIndex, string name, Action build) => Add(buildIndex, new SceneBuilder(name, build));

    public bool Contains(int buildIndex) => _scenes.ContainsKey(buildIndex);

    public ISceneBuilder Get(int buildIndex)
        => _scenes.TryGetValue(buildIndex, out ISceneBuilder? b) ? b : throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"No scene has build index {buildIndex}. Known: {string.Join(", ", _scenes.Keys)}.");

    public IEnumerable<int> Indices => _scenes.Keys;
}
