using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarn.App;

/// <summary>
/// Compiles the drawing code on a worker thread while the window opens, so the first frame does not wait for
/// the JIT. Methods that cannot be prepared ahead (open generics) are simply left to the first call.
/// </summary>
internal static class CodeWarmer
{
    public static Task Start(params Type[] anchors) => Task.Run(() =>
    {
        foreach (var anchor in anchors)
        {
            foreach (var type in anchor.Assembly.GetTypes())
            {
                if (type.Namespace != anchor.Namespace || type.ContainsGenericParameters)
                {
                    continue;
                }

                Prepare(type);
            }
        }
    });

    private static void Prepare(Type type)
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var method in type.GetMethods(all))
        {
            if (method.IsAbstract || method.ContainsGenericParameters)
            {
                continue;
            }

            try
            {
                RuntimeHelpers.PrepareMethod(method.MethodHandle);
            }
#pragma warning disable CA1031 // a method that cannot be prepared is compiled at its first call, as usual
            catch (Exception)
#pragma warning restore CA1031
            {
            }
        }
    }
}
