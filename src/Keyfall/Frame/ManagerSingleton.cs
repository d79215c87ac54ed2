using Keyfall.Engine;

namespace Keyfall.Frame;

/// <summary>
/// Base of every manager: one instance per type, reached through <see cref="Inst"/>. The instance
/// registers itself when set up; asked for before that, <see cref="Inst"/> looks for an active one in
/// the loaded scenes and, failing that, makes one on a hidden object that survives scene changes.
/// An instance belongs to one world, so a fresh world (a new test) starts with fresh managers.
/// </summary>
public abstract class ManagerSingleton<T> : Node where T : ManagerSingleton<T>, new()
{
    private static T? _instance;
    private static World? _instanceWorld;

    protected ManagerSingleton() : base(typeof(T).Name)
    {
    }

    public static T Inst
    {
        get
        {
            var world = World.Current;
            if (_instance != null && _instanceWorld == world && !_instance.IsDestroyed)
            {
                return _instance;
            }
            var found = world.FindActive<T>();
            if (found != null)
            {
                Register(found, world);
                return found;
            }
            var made = new T();
            Register(made, world);
            ManagerHome(world).Add(made);
            return made;
        }
    }

    /// <summary>Whether an instance is registered in the current world (without making one).</summary>
    public static bool HasInstance => _instance != null && _instanceWorld == World.Current && !_instance.IsDestroyed;

    /// <summary>The set-up step: the last one registered wins.</summary>
    protected override void Awake()
    {
        Register((T)this, World ?? World.Current);
    }

    private static void Register(T instance, World world)
    {
        _instance = instance;
        _instanceWorld = world;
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
