using System.Diagnostics;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// Compiles the game's own methods on a background thread while the launch title shows, so the first game scene
/// does not stall its first frame compiling the runner, the stage and the physics it meets for the first time.
/// Only compiles: no method, static constructor or property getter is run, so no game state, saved data or
/// analytics is touched.
/// </summary>
internal sealed class CodeWarmup
{
    private const BindingFlags DECLARED = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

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

    /// <summary>Starts compiling the given assemblies' methods on a thread of its own.</summary>
    public static CodeWarmup Start(IReadOnlyList<Assembly> assemblies) => new(assemblies);

    /// <summary>Waits for the compiling to end; the count of methods compiled.</summary>
    public int Wait() => _task.GetAwaiter().GetResult();

    private int Compile(IReadOnlyList<Assembly> assemblies)
    {
        var clock = Stopwatch.StartNew();
        var compiled = 0;
        foreach (var assembly in assemblies)
        {
            foreach (var type in Types(assembly))
            {
                // Open generic code needs type arguments to compile; it is left to its first call.
                if (type.ContainsGenericParameters)
                {
                    continue;
                }

                foreach (var method in type.GetMethods(DECLARED))
                {
                    compiled += TryPrepare(method) ? 1 : 0;
                }

                foreach (var constructor in type.GetConstructors(DECLARED))
                {
                    compiled += TryPrepare(constructor) ? 1 : 0;
                }
            }
        }

        Elapsed = clock.Elapsed;
        return compiled;
    }

    private static bool TryPrepare(MethodBase method)
    {
        if (method.IsAbstract || method.ContainsGenericParameters || (method.MethodImplementationFlags & MethodImplAttributes.InternalCall) != 0)
        {
            return false;
        }

        try
        {
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or TypeLoadException or BadImageFormatException or InvalidOperationException)
        {
            // A method the runtime cannot compile ahead of its call (a P/Invoke stub, say) compiles when first called.
            return false;
        }
    }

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
