// Common/ is the bottom of the game: what every subsystem shares. It uses only the engine; every
// other folder builds on it, and it reaches them only through its own events and interfaces.
using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Base of every manager: one instance per type and world, reached through <see cref="Inst"/>. The
/// start-up creates every long-lived manager in its written order, and each registers itself with its
/// world when set up. Asked for before that, <see cref="Inst"/> looks for an active one in the loaded
/// scenes and, failing that, makes one on a hidden object that survives scene changes, logging a
/// warning, since then the order in which managers come to life depends on who asks first.
/// </summary>
public abstract class ManagerSingleton<T> : Node where T : ManagerSingleton<T>, new()
{
    // The last instance asked for, so the common case (one world) skips the world's lookup. One
    // reference, read and written whole, so two worlds on two threads never see a torn pair.
    private static T? _lastFound;

    protected ManagerSingleton() : base(typeof(T).Name)
    {
    }

    public static T Inst
    {
        get
        {
            var world = World.Current;
            var last = _lastFound;
            if (last != null && last.World == world)
            {
                return last;
            }
            var registered = world.Objects.Get<T>();
            if (registered != null && registered.World == world)
            {
                _lastFound = registered;
                return registered;
            }
            var found = world.FindActive<T>();
            if (found != null)
            {
                world.Objects.Set(found);
                _lastFound = found;
                return found;
            }
            Managers.NoteMadeOnFirstUse(world, typeof(T).Name);
            var made = new T();
            ManagerHome(world).Add(made);
            world.Objects.Set(made);
            _lastFound = made;
            return made;
        }
    }

    /// <summary>Whether an instance is registered in the current world (without making one).</summary>
    public static bool HasInstance => World.Current.Objects.Get<T>() is { } registered && registered.World == World.Current;

    /// <summary>The set-up step: the last one registered wins.</summary>
    protected override void Awake()
    {
        World!.Objects.Set((T)this);
        _lastFound = (T)this;
    }

    private static Node ManagerHome(World world)
    {
        var home = world.Root.FindChild(ManagerHomeName);
        if (home == null)
        {
            home = new Node(ManagerHomeName);
            world.Root.Add(home);
            home.SetAsFirstSibling();
        }
        return home;
    }

    private const string ManagerHomeName = "Managers";
}
