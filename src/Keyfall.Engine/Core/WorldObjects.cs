namespace Keyfall.Engine;

/// <summary>
/// The objects that belong to one world alone, one of each kind (the game's managers), so two worlds
/// (two tests side by side) never share any. Safe to use from a service's callback thread.
/// </summary>
public sealed class WorldObjects
{
    private readonly Dictionary<Type, object> _byKind = new();
    private readonly object _gate = new();

    /// <summary>Makes <paramref name="value"/> the world's object of kind <typeparamref name="T"/>, replacing any before it.</summary>
    public void Set<T>(T value) where T : class
    {
        lock (_gate)
        {
            _byKind[typeof(T)] = value;
        }
    }

    /// <summary>The world's object of kind <typeparamref name="T"/>, or null.</summary>
    public T? Get<T>() where T : class
    {
        lock (_gate)
        {
            return _byKind.TryGetValue(typeof(T), out var value) ? (T)value : null;
        }
    }

    /// <summary>The first object set that offers <typeparamref name="T"/> (an interface a lower layer defines), or null.</summary>
    public T? Offering<T>() where T : class
    {
        lock (_gate)
        {
            foreach (var value in _byKind.Values)
            {
                if (value is T offered)
                {
                    return offered;
                }
            }
            return null;
        }
    }
}
