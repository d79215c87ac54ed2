using System.Reflection;
using System.Runtime.CompilerServices;
using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// Compiles the game's code on a loader thread from the moment the window opens, so the first frame,
/// the first lobby, the first dialog and the first game do not each stop to compile what they run for
/// the first time. Constructors count: a screen's opening builds its nodes through them.
/// </summary>
internal static class CodeWarmer
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>Compiles every method and constructor of the assemblies, in the order given (what runs soonest first).</summary>
    public static Task Start(params Assembly[] assemblies) => Task.Run(() =>
    {
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in TypesOf(assembly))
            {
                if (type.IsGenericTypeDefinition || type.IsInterface)
                {
                    continue;
                }
                if (type.IsEnum)
                {
                    // An enum's names are read by reflection the first time one is written out (a few ms).
                    Enum.GetNames(type);
                    continue;
                }
                foreach (var method in type.GetMethods(Declared))
                {
                    compiled += Prepare(method) ? 1 : 0;
                }
                foreach (var constructor in type.GetConstructors(Declared))
                {
                    compiled += Prepare(constructor) ? 1 : 0;
                }
            }
        }
        Log.Info("code compiled ahead : " + compiled + " methods");
    });

    private static Type[] TypesOf(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException ex)
        {
            // A library's type that needs something absent here is left out; the rest is compiled.
            return ex.Types.OfType<Type>().ToArray();
        }
    }

    private static bool Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
        {
            return false;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
        {
            // A method the runtime will not compile ahead is compiled when it first runs, as without this.
            return false;
        }
    }
}
