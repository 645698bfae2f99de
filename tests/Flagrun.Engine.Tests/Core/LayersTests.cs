/*
 * Checks that Layers.GetMask combines one bit per known layer name, skips unknown names and
 * allocates nothing. For example, bits 0 and 5 give 33.
 */
namespace Flagrun.Engine.Tests.Core;

public class LayersTests
{
    [Theory]
    [InlineData(new string[0], 0)]
    [InlineData(new[] { "Default" }, 1)]
    [InlineData(new[] { "Default", "UI" }, 1 | 1 << 5)]
    [InlineData(new[] { "Ignore Raycast", "No Such Layer" }, 1 << 2)]
    public void A_mask_sets_the_bit_of_each_known_name(string[] names, int expected)
    {
        Assert.Equal(expected, Layers.GetMask(names));
    }

    [Fact]
    public void A_mask_of_listed_names_allocates_nothing()
    {
        // An unmeasured first call, so that one-time costs such as static initialisation stay out
        // of the count.
        Layers.GetMask("Default", "UI", "Ignore Raycast");

        var before = GC.GetAllocatedBytesForCurrentThread();
        var mask = Layers.GetMask("Default", "UI", "Ignore Raycast");
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(1 | 1 << 2 | 1 << 5, mask);
        Assert.Equal(0, bytes);
    }
}
