/*
 * Checks the registry that maps names to sprites drawn in code. Register stores a drawing
 * callback, and the first read of Pixels runs it and keeps the bytes. The registry is static and
 * shared, so each test uses names of its own to stay independent of the others.
 */
using Flagrun.Engine.UI;

namespace Flagrun.Engine.Tests.UI;

public sealed class SpritesTests
{
    [Fact]
    public void A_registered_sprite_is_drawn_once_when_its_pixels_are_first_read()
    {
        var draws = 0;
        var sprite = Sprites.Register("test.coin", 16, 16, c =>
        {
            draws++;
            c.FillCircle(8, 8, 7, Color.Yellow);
        });

        Assert.Equal(0, draws);
        // Four bytes a pixel. This read runs the drawing, and the next one must reuse its bytes.
        Assert.Equal(16 * 16 * 4, sprite.Pixels.Length);
        _ = sprite.Pixels;
        Assert.Equal(1, draws);
        Assert.Same(sprite, Sprites.Get("test.coin"));
    }

    [Fact]
    public void Registering_a_name_again_replaces_the_drawing_under_the_same_id()
    {
        var first = Sprites.Register("test.lock", 8, 8, c => c.Clear(Color.Red));
        var version = first.Version;
        // Reading here fills the stored pixels, so the test also shows that registering again
        // drops them.
        _ = first.Pixels;

        var second = Sprites.Register("test.lock", 4, 4, c => c.Clear(Color.Blue));

        // The object stays the same, so code that already holds the sprite gets the new drawing,
        // and the raised version tells it of the change.
        Assert.Same(first, second);
        Assert.Equal(version + 1, second.Version);
        Assert.Equal(4 * 4 * 4, second.Pixels.Length);
        // Byte 2 is the blue channel of the first pixel.
        Assert.Equal(255, second.Pixels[2]);
    }

    [Fact]
    public void Unknown_names_bad_sizes_and_broken_drawings_are_errors_that_name_the_sprite()
    {
        Assert.Contains("'test.missing'", Assert.Throws<KeyNotFoundException>(() => Sprites.Get("test.missing")).Message);
        Assert.Contains("'test.huge'", Assert.Throws<ArgumentOutOfRangeException>(() => Sprites.Register("test.huge", 0, 5, _ => { })).Message);
        // Borders of 6 on both sides need 12, more than the 10 there are.
        Assert.Contains("'test.border'", Assert.Throws<ArgumentOutOfRangeException>(
            () => Sprites.Register("test.border", 10, 10, _ => { }, SpriteBorder.All(6))).Message);

        var broken = Sprites.Register("test.broken", 4, 4, c => c.FillCircle(1, 1, 1, Color.Red) /* fine */);
        // The bad callback is accepted here, as it does not run until Pixels is read; only then
        // does the error come, wrapped so that it names the sprite.
        broken = Sprites.Register("test.broken", 4, 4, c => c.GetPixel(9, 9));
        Assert.Contains("'test.broken'", Assert.Throws<InvalidOperationException>(() => broken.Pixels).Message);

        var image = new UiFixtureImage();
        // An unknown name fails at the assignment, not later when the image is drawn.
        Assert.Throws<KeyNotFoundException>(() => image.Image.SpriteName = "test.missing");
        image.Dispose();
    }

    /// <summary>
    /// Borrows the fixture's scene to get a live image within a class that is no UI fixture itself,
    /// so the test must dispose of it.
    /// </summary>
    private sealed class UiFixtureImage : UiFixture
    {
        public UiFixtureImage() => Image = AddImage(Element("i", System.Numerics.Vector2.Zero, System.Numerics.Vector2.One));

        public Image Image { get; }
    }
}
