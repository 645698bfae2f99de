using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// Compiles the game's own methods, and the closed generic code they reach (<see cref="GenericUses"/>), on a few
/// threads of its own while the launch title shows, so the first game scene does not stall its first frame
/// compiling the runner, the stage and the physics it meets for the first time. Only compiles: no method, static
/// constructor or property getter is run, so no game state, saved data or analytics is touched.
/// </summary>
internal sealed class CodeWarmup
{
    private const BindingFlags DECLARED = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Threads that compile: a few, so the warm-up ends well inside the title and leaves cores to the game.</summary>
    public static readonly int Threads = Math.Clamp(Environment.ProcessorCount / 4, 1, 4);

    private readonly Task<int> _task;

    private CodeWarmup(IReadOnlyList<Assembly> assemblies) =>
        _task = Task.Factory.StartNew(() => Compile(assemblies), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);

    /// <summary>The physics library, named rather than reached by a type: only the engine's adapter knows its types.</summary>
    private const string PHYSICS_ASSEMBLY = "Aether.Physics2D";

    /// <summary>The assemblies whose code a game scene runs: the game, the engine, the physics library and the renderers here.</summary>
    public static IReadOnlyList<Assembly> GameAssemblies
    {
        get
        {
            var engine = typeof(Flagrun.Engine.SceneManager).Assembly;
            var physics = engine.GetReferencedAssemblies().FirstOrDefault(a => a.Name == PHYSICS_ASSEMBLY);
            List<Assembly> assemblies = [typeof(Flagrun.Game.GameSetup).Assembly, engine, typeof(CodeWarmup).Assembly];
            if (physics is not null)
            {
                assemblies.Add(Assembly.Load(physics));
            }

            return assemblies;
        }
    }

    /// <summary>How long the compiling took, once it is done.</summary>
    public TimeSpan Elapsed { get; private set; }

    /// <summary>Starts compiling the given assemblies' methods on threads of its own.</summary>
    public static CodeWarmup Start(IReadOnlyList<Assembly> assemblies) => new(assemblies);

    /// <summary>Waits for the compiling to end; the count of methods compiled.</summary>
    public int Wait() => _task.GetAwaiter().GetResult();

    private int Compile(IReadOnlyList<Assembly> assemblies)
    {
        var clock = Stopwatch.StartNew();
        List<Type> types = [];
        foreach (var assembly in assemblies)
        {
            // Open generic code needs type arguments to compile: it is compiled where our code closes it.
            types.AddRange(Types(assembly).Where(static t => !t.ContainsGenericParameters));
        }

        var first = new GenericUses(assemblies.ToHashSet());
        var workers = new Task<int>[Threads];
        for (var w = 0; w < workers.Length; w++)
        {
            var share = w;
            var generic = w == 0 ? first : first.Sibling();
            workers[w] = Task.Factory.StartNew(() => CompileShare(types, share, workers.Length, generic), CancellationToken.None, TaskCreationOptions.LongRunning, TaskScheduler.Default);
        }

        var compiled = workers.Sum(static w => w.GetAwaiter().GetResult());
        Elapsed = clock.Elapsed;
        return compiled;
    }

    /// <summary>Every <paramref name="of"/>-th type from <paramref name="share"/> on, and the generic code their methods reach.</summary>
    private static int CompileShare(List<Type> types, int share, int of, GenericUses generic)
    {
        var compiled = 0;
        for (var i = share; i < types.Count; i += of)
        {
            foreach (var method in types[i].GetMethods(DECLARED))
            {
                compiled += Warm(method, generic);
            }

            foreach (var constructor in types[i].GetConstructors(DECLARED))
            {
                compiled += Warm(constructor, generic);
            }
        }

        return compiled + generic.Compiled;
    }

    private static int Warm(MethodBase method, GenericUses generic)
    {
        if (!TryPrepare(method))
        {
            return 0;
        }

        generic.From(method);
        return 1;
    }

    /// <summary>Compiles <paramref name="method"/> without running it; false if it cannot be compiled ahead of its call.</summary>
    internal static bool TryPrepare(MethodBase method)
    {
        // A P/Invoke's stub is made by loading its native library, which runs that library's start-up code and
        // any resolver the game set for it: left to its first call.
        if (method.IsAbstract || method.ContainsGenericParameters || (method.Attributes & MethodAttributes.PinvokeImpl) != 0
            || (method.MethodImplementationFlags & (MethodImplAttributes.InternalCall | MethodImplAttributes.Runtime)) != 0)
        {
            return false;
        }

        try
        {
            // Without an entry point asked for first, the runtime takes a method it has not yet given one (an
            // interface's implementation, a method of a generic type) as compiled and leaves it for its first call.
            method.MethodHandle.GetFunctionPointer();
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (CannotCompileAhead(e))
        {
            // A method the runtime cannot compile ahead of its call (a vararg one, one that names an assembly that
            // is not here) is left to that call, as it would be without the warm-up.
            return false;
        }
    }

    /// <summary>
    /// What reflection or the compiler throws for code it cannot resolve or compile ahead of its call: the method
    /// is passed over, and the warm-up goes on with the rest.
    /// </summary>
    internal static bool CannotCompileAhead(Exception e) =>
        e is ArgumentException or BadImageFormatException or TypeLoadException or MissingMemberException or FileNotFoundException or FileLoadException
            or NotSupportedException or InvalidOperationException or InvalidProgramException;

    private static Type[] Types(Assembly assembly)
    {
        try
        {
            return assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            return [.. e.Types.OfType<Type>()];
        }
    }
}
