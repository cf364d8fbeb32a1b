using System.Reflection;
using System.Runtime.CompilerServices;

namespace Stackway.Engine.Hosting;

/// <summary>
/// Compiles code before it is first called, on a thread of its own, while the main thread waits on the
/// window and the driver: the first scene builds and the first level's frames then run code that is
/// already compiled instead of stopping to compile it.
/// </summary>
public static class BackgroundWarmUp
{
    private static Task? _running;

    /// <summary>True once <see cref="Start"/> was called in this process.</summary>
    public static bool Started => _running != null;

    /// <summary>Compiles every method of <paramref name="assemblies"/>, in their order, then runs <paramref name="after"/>
    /// (more warm-up that has to execute code). Once per process; later calls return the first warm-up.</summary>
    public static Task Start(IReadOnlyList<Assembly> assemblies, Action? after = null)
    {
        if (_running != null) return _running;
        var thread = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        _running = thread.Task;
        // a thread of its own: the pool's threads are the sounds' and the font's
        new Thread(() =>
        {
            try
            {
                foreach (var assembly in assemblies) Compile(assembly);
                after?.Invoke();
                thread.SetResult();
            }
            catch (Exception e)
            {
                thread.SetException(e);
            }
        }) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();
        return _running;
    }

    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Public | BindingFlags.NonPublic
        | BindingFlags.Instance | BindingFlags.Static;

    /// <summary>Compiles the methods, constructors and accessors of every non-generic type; returns how many.</summary>
    public static int Compile(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
        int compiled = 0;
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var method in type.GetMethods(Declared))
                if (!method.IsAbstract && !method.ContainsGenericParameters && Prepare(method)) compiled++;
            foreach (var ctor in type.GetConstructors(Declared & ~BindingFlags.Static))
                if (Prepare(ctor)) compiled++;
        }
        return compiled;
    }

    private static bool Prepare(MethodBase method)
    {
        // native entry points and runtime-provided bodies have nothing to compile
        if ((method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0) return false;
        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or BadImageFormatException or InvalidOperationException
                                     or NotSupportedException or TypeLoadException or MissingMethodException)
        {
            return false;
        }
    }
}
