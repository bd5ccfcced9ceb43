using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace FlockDash.Engine;

/// <summary>
/// Compiles the game's code before it is first needed. .NET compiles a method the first time it
/// runs, so the first smash, the first mini-game or the first break-out of a session each paid a
/// few milliseconds in the frame where they happened. The host starts this on a background thread
/// at launch (a child is still on the start card when it ends); the benchmark runs it before it
/// measures. Generic methods and methods of generic types are left to their first call.
/// </summary>
public static class CodeWarmUp
{
    private const BindingFlags AllDeclared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>What a warm-up did: methods compiled, methods that could not be, and how long it took.</summary>
    public readonly record struct Result(int Prepared, int Skipped, double Milliseconds);

    /// <summary>Compiles every concrete, non-generic method and constructor of the assemblies, on this thread.</summary>
    public static Result Run(params Assembly[] assemblies)
    {
        long start = Stopwatch.GetTimestamp();
        int prepared = 0, skipped = 0;
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var type in types)
            {
                if (type == null || type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(AllDeclared)) Prepare(method, ref prepared, ref skipped);
                foreach (var ctor in type.GetConstructors(AllDeclared)) Prepare(ctor, ref prepared, ref skipped);
            }
        }
        return new Result(prepared, skipped, Stopwatch.GetElapsedTime(start).TotalMilliseconds);
    }

    /// <summary>
    /// Runs <see cref="Run"/> on a low-priority background thread; the task ends with its result.
    /// The thread touches nothing of the game but the compiler, so the game goes on meanwhile.
    /// </summary>
    public static Task<Result> Start(params Assembly[] assemblies)
    {
        var done = new TaskCompletionSource<Result>(TaskCreationOptions.RunContinuationsAsynchronously);
        var thread = new Thread(() =>
        {
            try { done.SetResult(Run(assemblies)); }
            catch (Exception e) { done.SetException(e); }
        })
        {
            IsBackground = true,
            Priority = ThreadPriority.BelowNormal,
            Name = "Code warm-up",
        };
        thread.Start();
        return done.Task;
    }

    private static void Prepare(MethodBase method, ref int prepared, ref int skipped)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
        {
            return;
        }
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            prepared++;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or MissingMemberException or InvalidProgramException or TypeLoadException or NotSupportedException)
        {
            // extern accessors and the like: compiled, if ever, on their first call
            skipped++;
        }
    }
}
