using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tarn.App;

/// <summary>
/// Gets code ready on a worker thread before the game first needs it, so that no frame waits for it: the drawing
/// code while the window opens, and once the first frame is shown (while the start menu waits for PLAY) every
/// method of the game's own assemblies, with the collections of the game's own value types that their fields
/// hold. Preparing a method compiles it, or binds its precompiled code, and loads the types it names; the first
/// swap otherwise paid for all of that in its own frames. Methods that cannot be prepared ahead (open generics)
/// are simply left to the first call. The native release build has no JIT (all its code is compiled ahead), so
/// there it is switched off and trimmed away.
/// </summary>
internal static class CodeWarmer
{
    private const string Switch = "Tarn.App.CodeWarmer.IsSupported";
    private const BindingFlags All = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static bool _recording;

    /// <summary>
    /// Whether warming runs: true unless the build set the switch off, as the native and trimmed builds do, so
    /// that the compiler drops the warmer from them.
    /// </summary>
    [FeatureSwitchDefinition(Switch)]
    public static bool IsSupported => !AppContext.TryGetSwitch(Switch, out var on) || on;

    /// <summary>Warms the types of each anchor's namespace (in its assembly).</summary>
    public static Task Start(params Type[] anchors) => IsSupported ? Task.Run(() => WarmAll(anchors, wholeAssembly: false)) : Task.CompletedTask;

    /// <summary>The runtime's record of the methods a run compiles, kept in the data folder.</summary>
    public const string ProfileFileName = "tarn.jit-profile";

    /// <summary>
    /// From the start of a window run that keeps its progress in <paramref name="folder"/>: has the runtime record
    /// the methods this run compiles (what the game's collections of its own types need, on the way to the first
    /// frame and in play, which no precompiled image holds) and compile those the last run recorded on a
    /// background thread now, before the scene's build or play needs them.
    /// </summary>
    public static void RecordCompiledMethods(string folder)
    {
        if (!IsSupported)
        {
            return;
        }

        // A folder that takes no writes only loses the head start: the runtime then records nothing.
        System.Runtime.ProfileOptimization.SetProfileRoot(folder);
        System.Runtime.ProfileOptimization.StartProfile(ProfileFileName);
        _recording = true;
    }

    /// <summary>
    /// Ends the record begun by <see cref="RecordCompiledMethods"/> and writes it on a worker, so that the runtime's
    /// exit does not write it on the way out (~13 ms) while the window closes beside it; wait on the task before
    /// the run ends.
    /// </summary>
    public static Task WriteCompiledMethods() => IsSupported && _recording ? Task.Run(static () => System.Runtime.ProfileOptimization.StartProfile(null)) : Task.CompletedTask;

    /// <summary>
    /// Once the first frame is shown: warms every type of each anchor's assembly on a thread of its own that the
    /// game never waits for.
    /// </summary>
    public static Task StartAfterFirstFrame(params Type[] anchors)
    {
        if (!IsSupported)
        {
            return Task.CompletedTask;
        }

        return Task.Factory.StartNew(() => WarmAll(anchors, wholeAssembly: true), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
    }

    // Warming only prepares what the build kept: a type or method trimmed away is never called, so there is
    // nothing to warm for it and nothing breaks without it.
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only the types the build kept are warmed; see above.")]
    [UnconditionalSuppressMessage("Trimming", "IL2072", Justification = "Only the methods the build kept are warmed; see above.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only the fields the build kept are looked at; see above.")]
    private static void WarmAll(Type[] anchors, bool wholeAssembly)
    {
        var held = new HashSet<Type>();
        foreach (var anchor in anchors)
        {
            foreach (var type in anchor.Assembly.GetTypes())
            {
                if ((!wholeAssembly && type.Namespace != anchor.Namespace) || type.ContainsGenericParameters)
                {
                    continue;
                }

                Prepare(type);
                if (!wholeAssembly)
                {
                    continue;
                }

                // A List<RaycastHit2D> or a Dictionary<string, FloatParameter> is no code of the game's assemblies,
                // so it has no precompiled code there: it is compiled where it is first used, unless prepared here.
                foreach (var field in type.GetFields(All))
                {
                    var held1 = field.FieldType;
                    if (held1.IsConstructedGenericType && !held1.ContainsGenericParameters && Array.Exists(held1.GetGenericArguments(), a => a.IsValueType) && held.Add(held1))
                    {
                        Prepare(held1);
                    }
                }
            }
        }
    }

    private static void Prepare([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors)] Type type)
    {
        var instantiation = type.IsConstructedGenericType ? Array.ConvertAll(type.GetGenericArguments(), a => a.TypeHandle) : null;
        foreach (var method in type.GetMethods(All))
        {
            if (!method.IsAbstract && !method.ContainsGenericParameters)
            {
                Prepare(method, instantiation);
            }
        }

        foreach (var constructor in type.GetConstructors(All))
        {
            Prepare(constructor, instantiation);
        }
    }

    private static void Prepare(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
        }
#pragma warning disable CA1031 // a method that cannot be prepared is compiled at its first call, as usual
        catch (Exception)
#pragma warning restore CA1031
        {
        }
    }
}
