using System.Runtime.InteropServices;
using Flagrun.Desktop.Hosting;
using Flagrun.Engine.Services;
using Flagrun.Engine.Storage;

namespace Flagrun.Desktop.Tests;

/// <summary>The start-up warm-up compiles code and must run none of it.</summary>
public sealed class CodeWarmupTests
{
    static CodeWarmupTests() =>
        NativeLibrary.SetDllImportResolver(typeof(CodeWarmupTests).Assembly, static (_, _, _) =>
        {
            WarmupWitness.NativeLibraryLooked = true;
            return IntPtr.Zero;
        });

    public static TheoryData<string> MethodsLeftToTheirCall => [nameof(WarmupOdd.Absent), nameof(WarmupOdd.Count)];

    [Theory]
    [MemberData(nameof(MethodsLeftToTheirCall))]
    public void A_method_left_to_its_first_call_is_passed_over_without_loading_its_library_or_stopping_the_warm_up(string name)
    {
        var method = typeof(WarmupOdd).GetMethod(name)!;

        Assert.False(CodeWarmup.TryPrepare(method));
        Assert.False(WarmupWitness.NativeLibraryLooked);
    }

    [Fact]
    public void Warming_compiles_methods_without_running_them_or_their_static_constructors()
    {
        var methods = CodeWarmup.Start([typeof(CodeWarmupTests).Assembly]).Wait();

        Assert.True(methods > 0);
        Assert.False(WarmupWitness.StaticConstructorRan);
        Assert.False(WarmupWitness.MethodRan);
        Assert.False(WarmupWitness.GenericStaticConstructorRan);
        Assert.False(WarmupWitness.NativeLibraryLooked);
    }

    [Fact]
    public void After_warming_our_code_and_the_generic_code_it_closes_run_without_compiling()
    {
        CodeWarmup.Start([typeof(CodeWarmupTests).Assembly]).Wait();

        // Counted on this thread only: what the first calls still had to compile.
        var before = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        var result = WarmupWorkload.Run(new WarmupListener());
        var compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) - before;

        Assert.Equal(WarmupWorkload.Expected, result);
        Assert.Equal(0, compiled);
    }

    [Fact]
    public void Warming_the_game_writes_nothing_to_the_data_folder()
    {
        var folder = Directory.CreateTempSubdirectory("flagrun-warmup-").FullName;
        Preferences.Reset();
        ServicePorts.Reset();
        DataFolder.Path = folder;
        try
        {
            var warmup = CodeWarmup.Start(CodeWarmup.GameAssemblies);

            Assert.True(warmup.Wait() > 0);
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        }
        finally
        {
            Preferences.Reset();
            ServicePorts.Reset();
            DataFolder.Path = null;
            Directory.Delete(folder, recursive: true);
        }
    }
}

/// <summary>Flags set by code the warm-up compiles; kept apart so reading them runs none of that code.</summary>
internal static class WarmupWitness
{
    public static bool StaticConstructorRan;
    public static bool MethodRan;
    public static bool GenericStaticConstructorRan;
    public static bool NativeLibraryLooked;
}

/// <summary>
/// Methods the warm-up must leave to their first call: a P/Invoke, whose stub is made by loading its library
/// (through the resolver set above), and a vararg method, which the compiler refuses ahead of a call.
/// </summary>
internal static class WarmupOdd
{
    [DllImport("flagrun-warmup-absent")]
    public static extern int Absent();

    public static int Count(__arglist) => new ArgIterator(__arglist).GetRemainingCount();
}

/// <summary>A generic type closed by our code whose static constructor must not run at warm-up.</summary>
internal static class WarmupGenericBait<T>
{
    public static readonly T[] Empty = Mark();

    private static T[] Mark()
    {
        WarmupWitness.GenericStaticConstructorRan = true;
        return [];
    }

    public static int Count() => Empty.Length;
}

/// <summary>
/// The same with a static constructor of its own: then the runtime runs it on entering the first static method or
/// constructor of the closed type, which preparing that method must not count as.
/// </summary>
internal sealed class WarmupExplicitGenericBait<T>
{
    private static readonly int Seed;

    static WarmupExplicitGenericBait()
    {
        WarmupWitness.GenericStaticConstructorRan = true;
        Seed = 1;
    }

    public static int Count() => Seed;
}

/// <summary>Closes them: warm-up reads this method and meets the types, but must not run any of it.</summary>
internal static class WarmupGenericBaitUser
{
    public static int Touch() => WarmupGenericBait<WarmupItem>.Count() + WarmupExplicitGenericBait<WarmupItem>.Count() + new WarmupExplicitGenericBait<int>().GetHashCode();
}

internal enum WarmupKind
{
    Near,
    Far,
}

internal readonly record struct WarmupItem(float Depth, string Name);

internal interface IWarmupListener
{
    int Heard(int value);
}

internal sealed class WarmupListener : IWarmupListener
{
    public int Heard(int value) => value + 1;
}

/// <summary>
/// What a frame of the game does with our structs: a list sorted by a comparison, a dictionary keyed by a tuple
/// with an enum, a generic type of ours over a class, a call through an interface.
/// </summary>
internal static class WarmupWorkload
{
    public const int Expected = 16;

    public static int Run(IWarmupListener listener)
    {
        List<WarmupItem> items = [new(3f, "c"), new(1f, "a"), new(2f, "b"), new(5f, "e"), new(4f, "d")];
        items.Sort(static (x, y) => x.Depth.CompareTo(y.Depth));
        var slots = new Dictionary<(string, WarmupKind), int>();
        foreach (var item in items)
        {
            slots[(item.Name, item.Depth > 2f ? WarmupKind.Far : WarmupKind.Near)] = slots.Count;
        }

        var window = new WarmupWindow<string>();
        window.Add(items[0].Name);
        return slots[("e", WarmupKind.Far)] + slots.Count + window.Count + listener.Heard(5);
    }
}

internal sealed class WarmupWindow<T>
    where T : class
{
    private readonly List<(float At, T Item)> _items = [];

    public int Count => _items.Count;

    public void Add(T item) => _items.Add((_items.Count, item));
}

/// <summary>A type whose static constructor and method would give themselves away if the warm-up ran them.</summary>
internal sealed class WarmupBait
{
    public static readonly int Seed = Mark();

    static WarmupBait() => WarmupWitness.StaticConstructorRan = true;

    public static void Touch() => WarmupWitness.MethodRan = true;

    private static int Mark()
    {
        WarmupWitness.StaticConstructorRan = true;
        return 1;
    }
}

/// <summary>Reading a body's IL for the methods and fields it names.</summary>
public sealed class IlReferencesTests
{
    private static readonly System.Reflection.MethodInfo Workload = typeof(WarmupWorkload).GetMethod(nameof(WarmupWorkload.Run))!;

    [Fact]
    public void A_body_names_the_closed_generic_methods_it_calls()
    {
        var names = Read(Workload.GetMethodBody()!.GetILAsByteArray()!)
            .Where(static r => !r.IsField)
            .Select(static r => Workload.Module.ResolveMethod(r.Token))
            .Select(static m => $"{m!.DeclaringType!.Name}<{string.Join(",", m.DeclaringType.GetGenericArguments().Select(static a => a.Name))}>.{m.Name}")
            .ToList();

        Assert.Contains("List`1<WarmupItem>.Sort", names);
        Assert.Contains("Dictionary`2<ValueTuple`2,Int32>.set_Item", names);
        Assert.Contains("WarmupWindow`1<String>.Add", names);
        Assert.Contains("IWarmupListener<>.Heard", names);
    }

    [Fact]
    public void A_call_through_a_type_parameter_carries_that_type()
    {
        // ValueTuple's GetHashCode reaches its items' through constrained calls.
        var hash = typeof(ValueTuple<,>).GetMethod(nameof(GetHashCode))!;

        Assert.Contains(Read(hash.GetMethodBody()!.GetILAsByteArray()!), static r => r.ConstrainedTo != 0);
    }

    [Fact]
    public void A_body_cut_short_anywhere_gives_what_came_before_the_cut()
    {
        var il = Workload.GetMethodBody()!.GetILAsByteArray()!;
        var whole = Read(il);

        for (var length = 0; length < il.Length; length++)
        {
            var part = Read(il.AsSpan(0, length));

            Assert.Equal(whole.Take(part.Count), part);
        }
    }

    [Fact]
    public void A_switch_whose_count_runs_past_the_body_ends_the_read()
    {
        // switch with 2^31 targets, then a call: the call is past any real end of the table.
        byte[] il = [0x45, 0xFF, 0xFF, 0xFF, 0x7F, 0x28, 0x01, 0x00, 0x00, 0x06];

        Assert.Empty(Read(il));
    }

    private static List<IlReference> Read(ReadOnlySpan<byte> il)
    {
        List<IlReference> references = [];
        IlReferences.Read(il, references);
        return references;
    }
}
