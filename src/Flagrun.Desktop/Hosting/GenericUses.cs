using System.Collections.Concurrent;
using System.Reflection;

namespace Flagrun.Desktop.Hosting;

/// <summary>
/// Finds, in our methods' IL, the closed generic code they call (a list of our structs, a dictionary keyed by a
/// tuple, a generic type of ours over a stage piece) and what that code calls in turn, a few calls deep, and
/// compiles it: no framework image holds it ready, so without this it compiles at its first call, in a frame.
/// Resolving tokens and types runs nothing, as compiling does not. One walker a thread; walkers made by
/// <see cref="Sibling"/> share what they have met.
/// </summary>
internal sealed class GenericUses
{
    /// <summary>Calls followed from one of our methods: deep enough for a list's sort down to its swap helper.</summary>
    public const int MaxDepth = 8;

    private const BindingFlags DECLARED = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>Where the runtime's default comparers live: it picks one by reflection, so no IL names it.</summary>
    private static readonly Assembly CoreLibrary = typeof(object).Assembly;

    private readonly IReadOnlySet<Assembly> _ours;
    private readonly ConcurrentDictionary<MethodBase, byte> _seen;
    private readonly ConcurrentDictionary<Type, byte> _types;
    private readonly Queue<(MethodBase Method, int Depth)> _toRead = new();
    private readonly List<IlReference> _references = [];

    /// <summary>A walker for the code of <paramref name="ours"/>: those assemblies' generic types are compiled whole.</summary>
    public GenericUses(IReadOnlySet<Assembly> ours)
        : this(ours, new ConcurrentDictionary<MethodBase, byte>(), new ConcurrentDictionary<Type, byte>())
    {
    }

    private GenericUses(IReadOnlySet<Assembly> ours, ConcurrentDictionary<MethodBase, byte> seen, ConcurrentDictionary<Type, byte> types)
    {
        _ours = ours;
        _seen = seen;
        _types = types;
    }

    /// <summary>Generic methods this walker compiled.</summary>
    public int Compiled { get; private set; }

    /// <summary>A walker for another thread that skips what this one has met, and the other way round.</summary>
    public GenericUses Sibling() => new(_ours, _seen, _types);

    /// <summary>Compiles the closed generic code that <paramref name="method"/> (one of ours, not generic) reaches.</summary>
    public void From(MethodBase method)
    {
        _toRead.Enqueue((method, 0));
        while (_toRead.TryDequeue(out var next))
        {
            Read(next.Method, next.Depth);
        }
    }

    private void Read(MethodBase method, int depth)
    {
        byte[]? il;
        try
        {
            il = method.GetMethodBody()?.GetILAsByteArray();
        }
        catch (Exception e) when (CodeWarmup.CannotCompileAhead(e))
        {
            return;
        }

        if (il is null)
        {
            return;
        }

        var typeArguments = method.DeclaringType is { IsGenericType: true } type ? type.GetGenericArguments() : null;
        var methodArguments = method.IsGenericMethod ? method.GetGenericArguments() : null;
        _references.Clear();
        IlReferences.Read(il, _references);
        foreach (var reference in _references)
        {
            try
            {
                if (reference.IsField)
                {
                    // A static field of a closed generic type (a lambda cache, an empty array) runs its type's
                    // static constructor at first use.
                    if (method.Module.ResolveField(reference.Token, typeArguments, methodArguments) is { DeclaringType.IsConstructedGenericType: true } field)
                    {
                        Meet(field.DeclaringType!, depth + 1);
                    }

                    continue;
                }

                var callee = method.Module.ResolveMethod(reference.Token, typeArguments, methodArguments);
                if (callee is not null && reference.ConstrainedTo != 0)
                {
                    callee = OnValueType(callee, method.Module.ResolveType(reference.ConstrainedTo, typeArguments, methodArguments));
                }

                if (callee is not null && IsClosedGeneric(callee))
                {
                    Meet(callee, depth + 1);
                }
            }
            catch (Exception e) when (CodeWarmup.CannotCompileAhead(e))
            {
                // A token into an assembly that is not here, or a signature reflection cannot close: left to its call.
            }
        }
    }

    private void Meet(MethodBase method, int depth)
    {
        if (depth > MaxDepth || !_seen.TryAdd(method, 0) || method.ContainsGenericParameters)
        {
            return;
        }

        if (method.DeclaringType is { IsConstructedGenericType: true } type)
        {
            Meet(type, depth);
        }

        // Framework code over reference types only is the shared code its own image carries compiled; the
        // compiler expands unsafe casts and offsets in place.
        if (!_ours.Contains(method.Module.Assembly) && (OverReferenceTypesOnly(method) || method.DeclaringType == typeof(System.Runtime.CompilerServices.Unsafe)))
        {
            return;
        }

        Compiled += CodeWarmup.TryPrepare(method) ? 1 : 0;
        _toRead.Enqueue((method, depth));
    }

    /// <summary>
    /// A closed generic type met: its static constructor is compiled (not run: it runs at first use). A type of
    /// ours, and a default comparer, have every method compiled, as our other code has.
    /// </summary>
    private void Meet(Type type, int depth)
    {
        if (!_types.TryAdd(type, 0))
        {
            return;
        }

        if (type.TypeInitializer is { } initializer)
        {
            Meet(initializer, depth);
        }

        if (DefaultComparer(type) is { } comparer)
        {
            // A comparer: what a dictionary or a sort calls on it, not its searches. A sort helper: all of it.
            MeetWhole(comparer, depth, comparer.Name.Contains("SortHelper", StringComparison.Ordinal)
                ? static _ => true
                : static m => m.Name is nameof(Equals) or nameof(GetHashCode) or nameof(Comparer<>.Compare));
        }

        // The compiler's own generic types (a collection expression's list, a lambda cache) are left to their calls.
        if (_ours.Contains(type.Assembly) && !type.Name.StartsWith('<'))
        {
            MeetWhole(type, depth, static _ => true);
        }
    }

    private void MeetWhole(Type type, int depth, Func<MethodInfo, bool> which)
    {
        _types.TryAdd(type, 0);
        foreach (var method in type.GetMethods(DECLARED))
        {
            if (which(method))
            {
                Meet(method, depth);
            }
        }

        foreach (var constructor in type.GetConstructors(DECLARED))
        {
            Meet(constructor, depth);
        }
    }

    /// <summary>
    /// The comparer <c>EqualityComparer&lt;T&gt;.Default</c> or <c>Comparer&lt;T&gt;.Default</c> hands out for a
    /// struct <c>T</c>, or the sort helper <c>ArraySortHelper&lt;T&gt;.Default</c> does, as the runtime picks it;
    /// null for other types.
    /// </summary>
    private static Type? DefaultComparer(Type type)
    {
        if (!type.IsConstructedGenericType || type.GetGenericArguments() is not [{ IsValueType: true } item] || Nullable.GetUnderlyingType(item) is not null)
        {
            return null;
        }

        var definition = type.GetGenericTypeDefinition();
        string? name = null;
        if (definition == typeof(EqualityComparer<>))
        {
            name = item.IsEnum ? "EnumEqualityComparer`1"
                : typeof(IEquatable<>).MakeGenericType(item).IsAssignableFrom(item) ? "GenericEqualityComparer`1"
                : "ObjectEqualityComparer`1";
        }
        else if (definition == typeof(Comparer<>))
        {
            name = item.IsEnum ? "EnumComparer`1"
                : typeof(IComparable<>).MakeGenericType(item).IsAssignableFrom(item) ? "GenericComparer`1"
                : "ObjectComparer`1";
        }
        else if (definition == CoreLibrary.GetType("System.Collections.Generic.ArraySortHelper`1") && typeof(IComparable<>).MakeGenericType(item).IsAssignableFrom(item))
        {
            // An array sorted without a comparison: the helper that compares the struct itself.
            name = "GenericArraySortHelper`1";
        }

        return name is null ? null : CoreLibrary.GetType("System.Collections.Generic." + name)?.MakeGenericType(item);
    }

    /// <summary>A call through a type parameter lands, on a struct, in the struct's own method of that name and signature.</summary>
    private static MethodBase OnValueType(MethodBase callee, Type constrainedTo)
    {
        if (!constrainedTo.IsValueType || constrainedTo.ContainsGenericParameters || callee is not MethodInfo method)
        {
            return callee;
        }

        if (method.DeclaringType is { IsInterface: true } contract)
        {
            if (!contract.IsAssignableFrom(constrainedTo))
            {
                return callee;
            }

            var map = constrainedTo.GetInterfaceMap(contract);
            var slot = Array.IndexOf(map.InterfaceMethods, method);
            return slot >= 0 ? map.TargetMethods[slot] : callee;
        }

        var parameters = Array.ConvertAll(method.GetParameters(), p => p.ParameterType);
        return constrainedTo.GetMethod(method.Name, DECLARED & ~BindingFlags.Static, parameters) ?? callee;
    }

    private static bool IsClosedGeneric(MethodBase method) =>
        (method.IsGenericMethod || method.DeclaringType is { IsConstructedGenericType: true }) && !method.ContainsGenericParameters;

    private static bool OverReferenceTypesOnly(MethodBase method)
    {
        if (method.DeclaringType is { IsConstructedGenericType: true } type && !Array.TrueForAll(type.GetGenericArguments(), static t => !t.IsValueType))
        {
            return false;
        }

        return !method.IsGenericMethod || Array.TrueForAll(method.GetGenericArguments(), static t => !t.IsValueType);
    }
}
