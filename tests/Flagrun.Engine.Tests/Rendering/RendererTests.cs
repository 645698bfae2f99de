/*
 * Covers what gets drawn and with what: material slots, bounds and visibility, the draw lists of a
 * scene, its sky and light settings, colour conversion and text size. Components join the lists of
 * their scene's RenderWorld when added and leave when their object is destroyed, so most tests
 * only make objects and read the lists. The scene tests register a builder under a name and load
 * it through the host, which gives the new scene its own world and settings.
 */
using System.Numerics;
using Flagrun.Engine.Rendering;

namespace Flagrun.Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Material_slots_are_copied_out_and_written_back()
    {
        var red = new Material("red", Color.Red);
        var green = new Material("green", Color.Green);
        var blue = new Material("blue", Color.Blue);
        var renderer = new GameObject("block").AddComponent<MeshRenderer>();
        // Two slots, so the test can tell a change to one from a change to the whole array.
        renderer.Materials = [red, green];

        // Overwrite what the copy has, as theme dressing does, and nothing changes until it is written back.
        var slots = renderer.Materials;
        slots[0] = blue;
        Assert.Same(red, renderer.SharedMaterial);

        renderer.Materials = slots;
        // The setter copies too: writing to the array after assigning it leaves the green slot as
        // it was.
        slots[1] = red;
        Assert.Same(blue, renderer.SharedMaterials[0]);
        Assert.Same(green, renderer.SharedMaterials[1]);
        Assert.Equal(2, renderer.MaterialCount);
    }

    [Fact]
    public void Shared_material_makes_the_first_slot_when_there_is_none()
    {
        var renderer = new GameObject("block").AddComponent<MeshRenderer>();
        Assert.Null(renderer.SharedMaterial);

        var m = new Material("m");
        // There is no slot to overwrite yet, so the setter has to make one instead of failing on
        // an empty array.
        renderer.SharedMaterial = m;

        Assert.Equal(1, renderer.MaterialCount);
        Assert.Same(m, renderer.Materials[0]);
    }

    [Fact]
    public void Bounds_follow_the_object_and_visibility_its_flags()
    {
        var go = new GameObject("pillar");
        go.Transform.Position = new Vector3(10, 0, 0);
        go.Transform.LocalScale = new Vector3(1, 4, 1);
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Primitives.Cube();

        // The unit cube reaches half a unit each way; scaled by 4 in y that is 2, and the position
        // moves it to x = 10. These values are exact in binary, so plain equality works.
        Assert.Equal(new Vector3(9.5f, -2f, -0.5f), renderer.Bounds.Min);
        Assert.Equal(new Vector3(10.5f, 2f, 0.5f), renderer.Bounds.Max);

        // Visibility needs both an enabled component and an active object; the flags are switched
        // off one at a time.
        Assert.True(renderer.IsVisible);
        renderer.Enabled = false;
        Assert.False(renderer.IsVisible);
        renderer.Enabled = true;
        go.SetActive(false);
        Assert.False(renderer.IsVisible);
    }

    [Fact]
    public void The_draw_lists_gain_and_lose_components_with_their_objects()
    {
        var world = RenderWorld.Active;
        var go = new GameObject("thing");
        var renderer = go.AddComponent<MeshRenderer>();
        var text = go.AddComponent<TextMesh>();
        var camera = go.AddComponent<Camera>();
        // On an object of its own, to show that a particle system brings its renderer into the
        // list with it.
        var particles = new GameObject("fx").AddComponent<ParticleSystem>();

        Assert.Contains(renderer, world.Renderers);
        Assert.Contains(particles.Renderer, world.Renderers);
        Assert.Contains(text, world.Texts);
        Assert.Contains(camera, world.Cameras);

        EngineObject.DestroyImmediate(go);
        Assert.DoesNotContain(renderer, world.Renderers);
        Assert.DoesNotContain(text, world.Texts);
        // The only camera was on the destroyed object, so the list must be empty and not merely
        // lack this one.
        Assert.Empty(world.Cameras);
    }

    [Fact]
    public void Renderers_sharing_slots_copy_them_before_their_first_write()
    {
        var plain = new Material("plain");
        var other = new Material("other");
        Material?[] slots = [plain];
        var first = new GameObject("a").AddComponent<MeshRenderer>();
        var second = new GameObject("b").AddComponent<MeshRenderer>();
        // Both renderers now use this very array, so a write in place would change the other one
        // and the array itself.
        first.ShareMaterials(slots);
        second.ShareMaterials(slots);

        first.SharedMaterial = other;
        // The copy read from the second renderer is its own as well; writing to it must not reach
        // the shared array.
        var read = second.Materials;
        read[0] = other;

        Assert.Same(other, first.SharedMaterial);
        Assert.Same(plain, second.SharedMaterial);
        Assert.Same(plain, slots[0]);

        // A copy of its own, so writing again is plain.
        first.SharedMaterial = plain;
        Assert.Same(plain, first.SharedMaterial);
        Assert.Same(plain, second.SharedMaterial);
    }

    [Fact]
    public void A_new_scene_draws_only_its_own_and_its_objects_still_leave_the_lists_when_destroyed()
    {
        // The builder runs on loading, not on registration, and its objects belong to the scene
        // being loaded.
        SceneManager.Register("crowded", _ =>
        {
            for (var i = 0; i < 5; i++)
            {
                new GameObject("thing" + i).AddComponent<MeshRenderer>();
                new GameObject("fx" + i).AddComponent<ParticleSystem>();
            }
        });
        SceneManager.Register("sparse", _ => new GameObject("kept").AddComponent<MeshRenderer>());
        _host.LoadScene("crowded");

        _host.LoadScene("sparse");
        var world = RenderWorld.For(_host.Scene);
        // None of the ten objects of the crowded scene may remain in the list of the new one.
        var kept = Assert.Single(world.Renderers);
        Assert.Equal("kept", kept.Name);

        // One object came from the builder and one is added later; both must leave the list when
        // destroyed, even after a scene change.
        var fx = new GameObject("fx").AddComponent<ParticleSystem>();
        EngineObject.DestroyImmediate(kept.GameObject);
        EngineObject.DestroyImmediate(fx.GameObject);
        Assert.Empty(world.Renderers);
    }

    [Fact]
    public void Each_scene_has_its_own_sky_and_light()
    {
        // Inside a builder, Current is already the settings of the scene being loaded.
        SceneManager.Register("lit", _ => RenderSettings.Current.Skybox = new SkyMaterial("day", Color.Blue, Color.White));
        SceneManager.Register("plain", _ => { });

        _host.LoadScene("lit");
        Assert.Equal("day", RenderSettings.For(_host.Scene).Skybox?.Name);

        _host.LoadScene("plain");
        // The sky of the earlier scene must not leak into one that sets none.
        Assert.Null(RenderSettings.For(_host.Scene).Skybox);
    }

    [Fact]
    public void The_sky_blends_from_the_bottom_through_the_horizon_to_the_top()
    {
        // The argument runs from -1 at the bottom over 0 at the horizon to 1 at the top. -2 is
        // held at the bottom colour, and 0.5 is an even mix of red and blue.
        var sky = new SkyMaterial("dusk", top: Color.Blue, bottom: Color.Black, horizon: Color.Red);

        Assert.Equal(Color.Blue, sky.Evaluate(1f));
        Assert.Equal(Color.Red, sky.Evaluate(0f));
        Assert.Equal(Color.Black, sky.Evaluate(-2f));
        Assert.Equal(new Color(0.5f, 0f, 0.5f), sky.Evaluate(0.5f));
    }

    [Fact]
    public void Colours_convert_between_bytes_and_floats()
    {
        var c = Color.FromBytes(230, 46, 46);

        // FromBytes without an alpha gives an opaque colour, and the bytes survive the trip
        // through floats.
        Assert.Equal((230, 46, 46, 255), ((int)c.ToBytes().R, (int)c.ToBytes().G, (int)c.ToBytes().B, (int)c.ToBytes().A));
        Assert.Equal(Color.FromRgb(0xE62E2E), c);
        // Values outside 0 to 1 are held at the ends, so 2 becomes 255, and NaN becomes 0.
        Assert.Equal((byte)255, new Color(2f, -1f, float.NaN).ToBytes().R);
        Assert.Equal((byte)0, new Color(2f, -1f, float.NaN).ToBytes().B);
    }

    [Fact]
    public void Text_mesh_line_height_comes_from_character_and_font_size()
    {
        var text = new GameObject("label").AddComponent<TextMesh>();
        text.FontSize = 40;
        text.CharacterSize = 0.25f;
        // Null is stored as empty text, so readers need no null check, and empty text is not
        // drawn.
        text.Text = null!;

        Assert.Equal(1f, text.LineHeight);
        Assert.Equal("", text.Text);
        Assert.False(text.IsVisible);
        text.Text = "Tap!";
        Assert.True(text.IsVisible);
        // Text with full transparency counts as invisible even though it has characters.
        text.Color = text.Color.WithAlpha(0f);
        Assert.False(text.IsVisible);
    }
}
