using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyskipper.Platform;

/// <summary>
/// Compiles the code of a few chosen types on a worker, while the game runs, when the build
/// compiles its code as it first runs: code that first runs on a frame a player watches (a run's
/// end, its end card) then no longer waits there for the compiler. A build compiled ahead of time
/// has nothing to compile, and nothing is done.
/// </summary>
public static class CompileAhead
{
    static readonly List<Type> queued = new();
    static Task? working;

    const DynamicallyAccessedMemberTypes code = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods
        | DynamicallyAccessedMemberTypes.PublicConstructors | DynamicallyAccessedMemberTypes.NonPublicConstructors;

    /// <summary>Queues every method declared on <paramref name="type"/> (its constructors too) for compiling on a worker.</summary>
    public static void Type([DynamicallyAccessedMembers(code)] Type type)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        lock (queued) queued.Add(type);
    }

    /// <summary>Starts compiling what was queued; a second start while one works adds to it.</summary>
    public static void Start()
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        lock (queued)
        {
            if (queued.Count == 0) return;
            var types = queued.ToArray();
            queued.Clear();
            var before = working;
            working = Task.Run(async () =>
            {
                if (before != null) await before.ConfigureAwait(false);
                Compile(types);
            });
        }
    }

    /// <summary>Waits for what was started (for tests and measurements).</summary>
    public static void Wait()
    {
        Task? task;
        lock (queued) task = working;
        task?.Wait();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Every type queued keeps its methods through the annotation on Type.")]
    static void Compile(Type[] types)
    {
        const BindingFlags declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(declared)) Prepare(method);
            foreach (var constructor in type.GetConstructors(declared))
                if (!constructor.IsStatic) Prepare(constructor);
        }
    }

    static void Prepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0) return;
        // A method the compiler refuses (an interop stub, a body it cannot make alone) is compiled
        // when it first runs, as it would have been.
        try { RuntimeHelpers.PrepareMethod(method.MethodHandle); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or BadImageFormatException or TypeLoadException) { }
    }
}
