using Flagrun.Desktop.Hosting;
using Flagrun.Engine.Services;
using Flagrun.Engine.Storage;

namespace Flagrun.Desktop.Tests;

/// <summary>The start-up warm-up compiles code and must run none of it.</summary>
public sealed class CodeWarmupTests
{
    [Fact]
    public void Warming_compiles_methods_without_running_them_or_their_static_constructors()
    {
        var methods = CodeWarmup.Start([typeof(CodeWarmupTests).Assembly]).Wait();

        Assert.True(methods > 0);
        Assert.False(WarmupWitness.StaticConstructorRan);
        Assert.False(WarmupWitness.MethodRan);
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
