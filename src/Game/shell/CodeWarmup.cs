using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Fidgetorium.Game.Shell;

/// <summary>
/// Compiles the game's, the engine's and the physics libraries' methods ahead of their first call, on a background
/// thread, so that no frame stops to compile code it meets for the first time: a level's first touch, its first
/// second on the clock, the losing moment, the result screen, a game played for the first time. Each method gets its
/// quick first form here; the runtime makes the optimised form of what a scene calls often in the background within
/// its first frames (the project has it count calls at once and skip the instrumented stage in between).
/// The thread runs at a low priority, so that it yields its core to a frame's own threads (the software renderer draws
/// on as many threads as there are cores) without starving for long on a busy machine. Generic code is prepared in its
/// shared form where its constraints allow a reference type, and for the value types the code keeps in its fields;
/// what cannot be prepared is skipped, since warming up only saves time. Type initializers are compiled, never run.
/// </summary>
public sealed class CodeWarmup
{
    readonly Assembly[] assemblies;
    readonly Stopwatch clock = new();
    int methods, failed;
    Task task = Task.CompletedTask;

    CodeWarmup(Assembly[] assemblies) { this.assemblies = assemblies; }

    /// <summary>The warm-up started last in this process, if any (a benchmark lets it finish, as a player looks at the menu).</summary>
    public static CodeWarmup? Current { get; private set; }

    /// <summary>Every method was compiled (or skipped).</summary>
    public bool IsCompleted => task.IsCompleted;
    /// <summary>Methods compiled so far, and those that could not be.</summary>
    public int Methods => Volatile.Read(ref methods);
    public int Failed => Volatile.Read(ref failed);
    /// <summary>How long the warm-up has run (its total once completed).</summary>
    public TimeSpan Elapsed => clock.Elapsed;

    /// <summary>The game's own code, the engine's with its window layer, and the physics libraries every level steps.</summary>
    public static Assembly[] GameAssemblies() =>
    [
        typeof(CodeWarmup).Assembly,
        typeof(GameEngine).Assembly,
        typeof(Fidgetorium.Engine.Raylib.WindowHost).Assembly,
        typeof(Jitter2.World).Assembly,
        typeof(nkast.Aether.Physics2D.Dynamics.World).Assembly,
    ];

    /// <summary>Starts compiling every method of <paramref name="assemblies"/> on a low-priority thread of its own (their types are loaded there too).</summary>
    public static CodeWarmup Start(params Assembly[] assemblies)
    {
        var warmup = new CodeWarmup(assemblies);
        warmup.task = Task.Factory.StartNew(warmup.Run, CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        Current = warmup;
        return warmup;
    }

    void Run()
    {
        clock.Start();
        LowerPriority();
        var types = assemblies.SelectMany(TypesOf).ToArray();
        foreach (var type in types)
        {
            if (!type.ContainsGenericParameters) Prepare(type);
            else if (CanonicalArguments(type) is { } shared)
            {
                try { Prepare(type.MakeGenericType(shared)); }
                catch (ArgumentException) { Interlocked.Increment(ref failed); }
            }
        }
        foreach (var closed in ValueTypeInstantiations(types)) Prepare(closed);
        clock.Stop();
    }

    void Prepare(Type type)
    {
        var classArguments = type.IsGenericType ? type.GetGenericArguments().Select(a => a.TypeHandle).ToArray() : null;
        foreach (var method in MethodsOf(type))
        {
            try
            {
                if (method.IsGenericMethodDefinition)
                {
                    if (CanonicalArguments(method.GetGenericArguments()) is not { } shared) continue;
                    var handles = (classArguments ?? []).Concat(shared.Select(a => a.TypeHandle)).ToArray();
                    RuntimeHelpers.PrepareMethod(method.MethodHandle, handles);
                }
                else if (classArguments != null) RuntimeHelpers.PrepareMethod(method.MethodHandle, classArguments);
                else RuntimeHelpers.PrepareMethod(method.MethodHandle);
                Interlocked.Increment(ref methods);
            }
            catch (Exception)
            {
                Interlocked.Increment(ref failed);
            }
        }
    }

    /// <summary>
    /// The generic types over value types that the code keeps in its fields (a list of structs, a dictionary keyed by
    /// one): their code is compiled for those arguments alone, so the shared form above does not cover them.
    /// </summary>
    static IEnumerable<Type> ValueTypeInstantiations(Type[] types)
    {
        var seen = new HashSet<Type>();
        foreach (var type in types)
        {
            if (type.ContainsGenericParameters) continue;
            foreach (var field in type.GetFields(Declared))
            {
                var t = field.FieldType;
                while (t.HasElementType) t = t.GetElementType()!;
                if (t.IsGenericType && !t.ContainsGenericParameters && t.GetGenericArguments().Any(a => a.IsValueType) && seen.Add(t)) yield return t;
            }
        }
    }

    static IEnumerable<Type> TypesOf(Assembly assembly)
    {
        Type?[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException ex) { types = ex.Types; }
        foreach (var type in types)
            if (type != null && !type.IsInterface) yield return type;
    }

    const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>The methods and constructors <paramref name="type"/> declares with a body of their own to compile (its type initializer too: compiled, not run).</summary>
    internal static IEnumerable<MethodBase> MethodsOf(Type type)
    {
        foreach (var m in type.GetMethods(Declared))
            if (HasBody(m)) yield return m;
        foreach (var c in type.GetConstructors(Declared))
            if (HasBody(c)) yield return c;
    }

    static bool HasBody(MethodBase m) =>
        !m.IsAbstract && (m.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) == 0
        && (m.Attributes & MethodAttributes.PinvokeImpl) == 0;

    /// <summary>For an open generic type, reference types that meet its parameters' constraints (its shared code), else null.</summary>
    static Type[]? CanonicalArguments(Type type) => type.IsGenericTypeDefinition ? CanonicalArguments(type.GetGenericArguments()) : null;

    /// <summary>
    /// One reference type for each parameter: the class it must derive from, else object — null when a parameter
    /// wants a value type, a constructor or an interface (such code is compiled for each use instead).
    /// </summary>
    static Type[]? CanonicalArguments(Type[] parameters)
    {
        var chosen = new Type[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            var p = parameters[i];
            var special = p.GenericParameterAttributes & GenericParameterAttributes.SpecialConstraintMask;
            if ((special & (GenericParameterAttributes.NotNullableValueTypeConstraint | GenericParameterAttributes.DefaultConstructorConstraint)) != 0) return null;
            var constraints = p.GetGenericParameterConstraints();
            if (constraints.Length == 0) { chosen[i] = typeof(object); continue; }
            if (constraints.Length != 1 || constraints[0].IsInterface || constraints[0].ContainsGenericParameters || constraints[0].IsValueType) return null;
            chosen[i] = constraints[0];
        }
        return chosen;
    }

    /// <summary>Nice 10 on Linux (a frame's threads take the core back at once), else the lowest priority.</summary>
    static void LowerPriority()
    {
        try { Thread.CurrentThread.Priority = ThreadPriority.Lowest; }
        catch (PlatformNotSupportedException) { }
        if (!OperatingSystem.IsLinux()) return;
        // On Linux the nice value is each thread's own: 0 names the calling thread.
        try { _ = SetPriority(PrioProcess, 0, LowNice); }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    const int PrioProcess = 0, LowNice = 10;

    [DllImport("libc", EntryPoint = "setpriority")]
    static extern int SetPriority(int which, int who, int prio);
}
