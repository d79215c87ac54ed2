using System.Reflection;
using System.Runtime.CompilerServices;
using Keyfall.Engine;

namespace Keyfall.Desktop;

/// <summary>
/// Compiles the game's code on a loader thread while the title shows, so the first lobby, the first
/// dialog and the first game do not each stop the frame to compile what they run for the first time.
/// </summary>
internal static class CodeWarmer
{
    public static Task Start(params Assembly[] assemblies) => Task.Run(() =>
    {
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                if (type.IsGenericTypeDefinition || type.IsInterface)
                {
                    continue;
                }
                foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters || method.GetMethodBody() == null)
                    {
                        continue;
                    }
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                        compiled++;
                    }
                    catch (Exception ex) when (ex is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException)
                    {
                        // A method the runtime will not compile ahead is compiled when it first runs, as without this.
                    }
                }
            }
        }
        Log.Info("code compiled ahead : " + compiled + " methods");
    });
}
