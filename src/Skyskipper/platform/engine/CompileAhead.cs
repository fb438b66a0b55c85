using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Skyskipper.Platform;

/// <summary>
/// Compiles the game's code on a worker, while the game runs, when the build compiles its code as
/// it first runs: code that first runs on a frame a player watches (a run's end, its end card, a
/// window opened late) then no longer waits there for the compiler. A build compiled ahead of time
/// has nothing to compile, and nothing is done.
/// </summary>
public static class CompileAhead
{
    static readonly object gate = new();
    static Task? working;

    /// <summary>Starts compiling every method (constructors too) of every type in <paramref name="code"/>, once.</summary>
    [UnconditionalSuppressMessage("Trimming", "IL2026", Justification = "Only a build that compiles as it runs does this, and that build is never trimmed.")]
    public static void Start(params Assembly[] code)
    {
        if (!RuntimeFeature.IsDynamicCodeCompiled) return;
        lock (gate) working ??= Task.Run(() => { foreach (var assembly in code) Compile(assembly.GetTypes()); });
    }

    /// <summary>Waits for what was started (for tests and measurements).</summary>
    public static void Wait()
    {
        Task? task;
        lock (gate) task = working;
        task?.Wait();
    }

    [UnconditionalSuppressMessage("Trimming", "IL2070", Justification = "Only a build that compiles as it runs does this, and that build is never trimmed.")]
    [UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Only a build that compiles as it runs does this, and that build is never trimmed.")]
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
