using Flagrun.Desktop.Rendering;

namespace Flagrun.Desktop.Tests;

public sealed class ParticleSpritesTests
{
    [Fact]
    public void The_soft_disc_is_white_full_in_the_middle_and_fades_to_nothing_at_its_rim()
    {
        var pixels = ParticleSprites.SoftPixels();
        var size = ParticleSprites.SIZE;
        byte Alpha(int x, int y) => pixels[(((y * size) + x) * 4) + 3];

        Assert.Equal(size * size * 4, pixels.Length);
        Assert.All(Enumerable.Range(0, size * size), i => Assert.Equal(255, pixels[i * 4]));
        Assert.True(Alpha(size / 2, size / 2) > 245);
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(0, size / 2));

        // Along a radius the alpha only falls: no ring, no hard edge.
        var previous = 256;
        for (var x = size / 2; x < size; x++)
        {
            var a = Alpha(x, size / 2);
            Assert.True(a <= previous, $"alpha rises to {a} at x {x}");
            previous = a;
        }

        Assert.InRange(Alpha((size / 2) + (size / 4), size / 2), 60, 200);
    }
}
