using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarn.App;

/// <summary>
/// Compiles the drawing code on a worker thread while the window opens, so the first frame does not wait for
/// the JIT. Methods that cannot be prepared ahead (open generics) are simply left to the first call. The native
/// release build has no JIT (all its code is compiled ahead), so there it is switched off and trimmed away.
/// </summary>
internal static class CodeWarmer
{
    private const string Switch = "Tarn.App.CodeWarmer.IsSupported";

    /// <summary>
    /// Whether warming runs: true unless the build set the switch off, as the native and trimmed builds do, so
    /// that the compiler drops the warmer from them.
    /// </summary>
    [FeatureSwitchDefinition(Switch)]
    public static bool IsSupported => !AppContext.TryGetSwitch(Switch, out var on) || on;

    public static Task Start(params Type[] anchors) => IsSupported ? Task.Run(() => WarmAll(anchors)) : Task.CompletedTask;

    // Warming only prepares what the build kept: a type or method trimmed away is never called, so there is
    // nothing to warm for it and nothing breaks without it.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the types the build kept are warmed; see above.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only the methods the build kept are warmed; see above.")]
    private static void WarmAll(Type[] anchors)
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
    }

    private static void Prepare([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type)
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
