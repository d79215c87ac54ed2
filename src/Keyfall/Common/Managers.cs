using Keyfall.Engine;

namespace Keyfall.Common;

/// <summary>
/// The managers of a world as a whole: which one offers a service that a lower folder defines as an
/// interface, and which were made on first use because the start-up did not create them.
/// </summary>
public static class Managers
{
    /// <summary>The manager of the current world that offers <typeparamref name="T"/>, or null when none is set up.</summary>
    public static T? Offering<T>() where T : class => World.Current.Objects.Offering<T>();

    /// <summary>The managers that <c>Inst</c> had to make in <paramref name="world"/>, in the order it made them.</summary>
    public static IReadOnlyList<string> MadeOnFirstUse(World world)
    {
        var made = Made.In(world);
        lock (made)
        {
            return made.ToArray();
        }
    }

    internal static void NoteMadeOnFirstUse(World world, string name)
    {
        Log.Warn("manager made on first use, not at start-up : " + name);
        var made = Made.In(world);
        lock (made)
        {
            made.Add(name);
        }
    }

    private static readonly WorldLocal<List<string>> Made = new(static () => new List<string>());
}
