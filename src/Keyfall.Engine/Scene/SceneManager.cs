namespace Keyfall.Engine;

/// <summary>
/// Scenes are subtrees built by code and loaded additively under the world's root. A load finishes
/// on the frame after it was asked for, as an asynchronous load would; unloading destroys the subtree.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly Dictionary<string, Func<Node>> _builders = new();
    private readonly Dictionary<string, Node> _loaded = new();
    private readonly List<SceneLoad> _pending = new();

    internal SceneManager(World world)
    {
        _world = world;
    }

    public void Register(string name, Func<Node> builder) => _builders[name] = builder;

    public bool IsLoaded(string name) => _loaded.ContainsKey(name);

    public Node? GetRoot(string name) => _loaded.TryGetValue(name, out var root) ? root : null;

    public IEnumerable<Node> LoadedRoots => _loaded.Values;

    /// <summary>Starts loading a scene on top of the others; the returned load is done next frame.</summary>
    public SceneLoad LoadAdditive(string name)
    {
        var load = new SceneLoad(name);
        if (!_builders.ContainsKey(name))
        {
            // A scene nobody registered is a fault to log, not a crash on the next frame.
            Log.Warn("no scene named " + name);
            load.IsDone = true;
            return load;
        }
        _pending.Add(load);
        return load;
    }

    /// <summary>Loads a scene now; hosts use it for the first scene.</summary>
    public Node LoadNow(string name)
    {
        if (!_builders.TryGetValue(name, out var builder))
        {
            throw new KeyNotFoundException("no scene named " + name);
        }
        if (_loaded.TryGetValue(name, out var old))
        {
            // A fresh load of a scene whose unload was not waited for replaces it.
            old.Destroy();
        }
        var root = builder();
        root.Name = name;
        _loaded[name] = root;
        _world.SceneLayer.Add(root);
        return root;
    }

    public void Unload(string name)
    {
        if (_loaded.Remove(name, out var root))
        {
            root.Destroy();
        }
    }

    internal void Update()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var batch = _pending.ToArray();
        _pending.Clear();
        foreach (var load in batch)
        {
            LoadNow(load.Name);
            load.IsDone = true;
        }
    }
}

public sealed class SceneLoad
{
    internal SceneLoad(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsDone { get; internal set; }
}
