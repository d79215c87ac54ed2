using System.Collections.Concurrent;
using System.Reflection;

namespace Keyfall.Engine;

/// <summary>
/// Whether a node type has an <c>Update</c> or a <c>Start</c> of its own, found once per type. A fact
/// about the code, not state of any world, so one table serves every world in the process.
/// </summary>
internal readonly record struct NodeTypeFacts(bool HasUpdate, bool HasStart)
{
    private static readonly ConcurrentDictionary<Type, NodeTypeFacts> Known = new();

    public static NodeTypeFacts Of(Type type) => Known.GetOrAdd(type, static t => new NodeTypeFacts(Overrides(t, "Update"), Overrides(t, "Start")));

    private static bool Overrides(Type type, string method)
    {
        for (var t = type; t != null && t != typeof(Node); t = t.BaseType)
        {
            if (t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes) is { IsVirtual: true } found
                && found.GetBaseDefinition().DeclaringType == typeof(Node))
            {
                return true;
            }
        }
        return false;
    }
}
