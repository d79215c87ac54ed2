using System.Collections.Concurrent;
using System.Reflection;

namespace Keyfall.Engine;

/// <summary>
/// Whether a node type has an <c>Update</c>, a <c>Start</c> or a <c>Draw</c> of its own, found once per
/// type. A fact about the code, not state of any world, so one table serves every world in the process.
/// </summary>
internal readonly record struct NodeTypeFacts(bool HasUpdate, bool HasStart, bool HasDraw)
{
    private static readonly ConcurrentDictionary<Type, NodeTypeFacts> Known = new();

    public static NodeTypeFacts Of(Type type) => Known.GetOrAdd(type, static t => new NodeTypeFacts(Overrides(t, "Update"), Overrides(t, "Start"), Draws(t)));

    private static bool Draws(Type type) =>
        type.GetMethod(nameof(Node.Draw), BindingFlags.Instance | BindingFlags.Public, [typeof(IRenderer), typeof(System.Numerics.Matrix3x2).MakeByRefType(), typeof(float)])?.DeclaringType != typeof(Node);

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
