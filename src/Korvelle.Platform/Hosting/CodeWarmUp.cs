using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Korvelle.Platform.Storage;

namespace Korvelle.Platform.Hosting;

/// <summary>
/// Compiles the methods of some types ahead of their first call, on whatever thread runs it, so the frame that first
/// calls them finds them ready. It only compiles: no type's state is touched, so it changes nothing a run does. The
/// generic types those types hold in their fields (a dictionary keyed by a struct, say) are compiled along, as a build
/// compiled ahead leaves those to the first call. Methods a library marks for full optimisation are never compiled
/// ahead, not even in a published build, so this is what spares a published build's first frames too.
/// </summary>
public static class CodeWarmUp
{
    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    static readonly ConcurrentDictionary<string, bool> Begun = new();

    /// <summary>Starts <see cref="Run"/> on a worker, the first time a process asks for <paramref name="what"/>.</summary>
    public static void Begin(string what, Func<IEnumerable<Type>> types, Log log)
    {
        if (Begun.TryAdd(what, true)) Task.Run(() => Run(types, what, log));
    }

    /// <summary>
    /// Compiles every method of <paramref name="types"/> and of the constructed generic types in their fields, on a few
    /// workers at once.
    /// </summary>
    public static void Run(Func<IEnumerable<Type>> types, string what, Log log)
    {
        var seen = new ConcurrentDictionary<Type, bool>();
        try
        {
            Parallel.ForEach(types(), new ParallelOptions { MaxDegreeOfParallelism = 3 }, type => Prepare(type, seen));
        }
        catch (Exception e) when (Unloadable(e))
        {
            // Only the first frames that call the rest are slower for it.
            log.Warn($"warming {what} up stopped: {(e is AggregateException all ? all.InnerExceptions[0] : e).Message}");
        }
    }

    static bool Unloadable(Exception e) => e is AggregateException all
        ? all.InnerExceptions.All(Unloadable)
        : e is ReflectionTypeLoadException or TypeLoadException or BadImageFormatException;

    /// <summary>The types of <paramref name="assembly"/> in <paramref name="namespaces"/>, namespace by namespace in that order.</summary>
    public static IEnumerable<Type> InNamespaces(Assembly assembly, params string[] namespaces)
    {
        var types = assembly.GetTypes();
        return namespaces.SelectMany(n => types.Where(t => t.Namespace == n));
    }

    static void Prepare(Type type, ConcurrentDictionary<Type, bool> seen)
    {
        if (type.ContainsGenericParameters || type.IsInterface || !seen.TryAdd(type, true)) return;
        var instantiation = type.IsGenericType ? type.GetGenericArguments().Select(a => a.TypeHandle).ToArray() : null;
        foreach (var method in type.GetMethods(Declared))
            if (!method.IsAbstract && !method.ContainsGenericParameters) Compile(method, instantiation);
        foreach (var constructor in type.GetConstructors(Declared)) Compile(constructor, instantiation);
        foreach (var field in type.GetFields(Declared))
            if (field.FieldType.IsConstructedGenericType) Prepare(field.FieldType, seen);
    }

    static void Compile(MethodBase method, RuntimeTypeHandle[]? instantiation)
    {
        try
        {
            if (instantiation == null) RuntimeHelpers.PrepareMethod(method.MethodHandle);
            else RuntimeHelpers.PrepareMethod(method.MethodHandle, instantiation);
        }
        // Some methods cannot be compiled ahead (runtime-provided bodies, some instantiations); their first call
        // compiles them as before.
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException) { }
    }
}
