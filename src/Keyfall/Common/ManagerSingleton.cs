using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// Base of every manager: one instance per type, reached through <see cref="Inst"/>. The instance
/// registers itself when set up; asked for before that, <see cref="Inst"/> looks for an active one in
/// the loaded scenes and, failing that, makes one on a hidden object that survives scene changes.
/// An instance belongs to one world, so a fresh world (a new test) starts with fresh managers.
/// </summary>
public abstract class ManagerSingleton<T> : Node where T : ManagerSingleton<T>, new()
{
    // One reference, read and written whole, so two worlds on two threads (tests) never see a torn pair.
    private static T? _instance;

    protected ManagerSingleton() : base(typeof(T).Name)
    {
    }

    public static T Inst
    {
        get
        {
            var world = World.Current;
            var registered = _instance;
            if (registered != null && registered.World == world)
            {
                return registered;
            }
            var found = world.FindActive<T>();
            if (found != null)
            {
                _instance = found;
                return found;
            }
            var made = new T();
            ManagerHome(world).Add(made);
            _instance = made;
            return made;
        }
    }

    /// <summary>Whether an instance is registered in the current world (without making one).</summary>
    public static bool HasInstance => _instance is { } registered && registered.World == World.Current;

    /// <summary>The set-up step: the last one registered wins.</summary>
    protected override void Awake()
    {
        _instance = (T)this;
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
