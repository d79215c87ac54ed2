using System.Runtime.CompilerServices;

namespace Keyfall.Engine;

/// <summary>
/// A value behind a static name that each running world holds on its own: a world sees what it set,
/// starting from the initial value, so two worlds (two tests side by side) never share it. Where no
/// world runs (the tools) one value serves.
/// </summary>
public sealed class WorldLocal<T>
{
    private readonly ConditionalWeakTable<World, StrongBox<T>> _byWorld = new();
    private readonly ConditionalWeakTable<World, StrongBox<T>>.CreateValueCallback _make;
    private readonly Func<T> _initial;
    private readonly object _gate = new();
    private StrongBox<T>? _withoutWorld;

    public WorldLocal(Func<T> initial)
    {
        _initial = initial;
        _make = _ => new StrongBox<T>(_initial());
    }

    /// <summary>The current world's value.</summary>
    public T Value
    {
        get => Box(World.Current).Value!;
        set => Box(World.Current).Value = value;
    }

    /// <summary>The value of one world.</summary>
    public T In(World world) => Box(world).Value!;

    /// <summary>Sets one world's value (from a callback that may run on another thread).</summary>
    public void Set(World world, T value) => Box(world).Value = value;

    private StrongBox<T> Box(World? world)
    {
        if (world == null)
        {
            lock (_gate)
            {
                return _withoutWorld ??= new StrongBox<T>(_initial());
            }
        }
        return _byWorld.TryGetValue(world, out var box) ? box : _byWorld.GetValue(world, _make);
    }
}
