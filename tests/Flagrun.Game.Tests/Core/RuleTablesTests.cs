/*
 * Pins the values and tables that the game's rules are built on, so that an edit to one of them
 * has to agree with the others. The level tables are compared by length, by sum and by content,
 * the character lookup is tried at and beyond both ends of its range, and the sound and tag names
 * are read by reflection so that newly added fields are covered too. Only the gravity check starts
 * a headless host and loads a scene; the rest read static members directly.
 */
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Game.Core;
using Flagrun.Game.Scenes;

namespace Flagrun.Game.Tests.Core;

public class RuleTablesTests
{
    [Fact]
    public void Computed_accelerations_follow_gravity()
    {
        Assert.Equal(-150f, Consts.PLAYER_ACCEL_Y_NORMAL);
        Assert.Equal(-30f, Consts.PLAYER_ACCEL_Y_FLOAT);
    }

    [Fact]
    public void Game_scene_gravity_is_the_games_constant_and_the_engine_default_agrees()
    {
        using var host = new HeadlessHost();
        SceneManager.Register("GravityProbe", GameScene.Build);
        var scene = host.LoadScene("GravityProbe");

        // The constant is the magnitude of gravity and the world's Y axis points up, hence the
        // minus sign.
        Assert.Equal(-Consts.GRAVITY_ACCEL, PhysicsWorld.Of(scene).Gravity.Y);
        Assert.Equal(PhysicsWorld.DefaultGravity, PhysicsWorld.Of(scene).Gravity);
    }

    [Fact]
    public void Slot_tables_cover_every_slot_and_every_stage_template_once()
    {
        // One more than TOTAL_STAGES, because slot 0 holds a tutorial besides the numbered stages.
        var slots = Consts.TOTAL_STAGES + 1;
        Assert.Equal(slots, Consts.LEVEL_TO_STAGE.Length);
        Assert.Equal(slots, Consts.LEVEL_TO_THEME.Length);
        Assert.Equal(slots, Consts.STAGES_IN_WORLDS.Sum());
        // Sorted, the table must read 0, 1, 2 and so on up to TOTAL_STAGES, so a stage id that is
        // repeated or left out fails here even when the length is right.
        Assert.Equal(Enumerable.Range(0, slots), Consts.LEVEL_TO_STAGE.Order());
        Assert.All(Consts.LEVEL_TO_THEME, theme => Assert.InRange(theme, 0, Consts.BG_SKINS - 1));
    }

    [Fact]
    public void Tutorial_stages_sit_in_slots_zero_and_five()
    {
        Assert.Equal(new[] { 0, 14 }, Consts.TUTORIAL_STAGES.ToArray());
        Assert.Equal(0, Consts.LEVEL_TO_STAGE[0]);
        Assert.Equal(14, Consts.LEVEL_TO_STAGE[5]);
    }

    [Theory]
    [InlineData(0, true, "Sniper")]
    [InlineData(3, true, "Assasin")]
    [InlineData(8, true, "Samurai")]
    [InlineData(9, true, "Boy")]
    [InlineData(10, true, "Pilot")]
    [InlineData(11, true, "Racer")]
    [InlineData(12, false, "")]
    [InlineData(int.MaxValue, false, "")]
    [InlineData(-1, false, "")]
    [InlineData(int.MinValue, false, "")]
    public void Character_ids_name_a_template_or_nothing(int id, bool found, string name)
    {
        // A failed lookup must hand back an empty string, not null, which the rows with an empty
        // name check.
        Assert.Equal(found, Define.TryGetCharacterModelName(id, out var actual));
        Assert.Equal(name, actual);
    }

    [Fact]
    public void The_scenes_character_id_is_the_boy()
    {
        // The array's length is one past its last index, so this id is answered from outside
        // CHARACTER_MODEL_NAMES.
        Assert.True(Define.TryGetCharacterModelName(Define.CHARACTER_MODEL_NAMES.Length, out var name));
        Assert.Equal("Boy", name);
    }

    [Fact]
    public void Sound_effect_names_are_distinct()
    {
        // Two fields sharing a clip name would make one effect silently play the other's clip.
        var names = typeof(Define).GetFields()
            .Where(f => f.Name.StartsWith("SE_NAME_", StringComparison.Ordinal))
            .Select(f => (string)f.GetValue(null)!)
            .ToList();
        // The count proves that the name filter still finds the fields; adding or removing an
        // SE_NAME_ field means changing it.
        Assert.Equal(33, names.Count);
        Assert.Equal(names.Count, names.Distinct(StringComparer.Ordinal).Count());
    }

    [Fact]
    public void Tags_are_distinct_and_match_the_engines_untagged()
    {
        // Reading with a null target works for static and const fields only, and the cast needs
        // strings, so TagName must hold no other kind of public field.
        var tags = typeof(TagName).GetFields().Select(f => (string)f.GetValue(null)!).ToList();
        Assert.Equal(tags.Count, tags.Distinct(StringComparer.Ordinal).Count());
        Assert.Equal(Flagrun.Engine.GameObject.UntaggedTag, TagName.UNTAGGED);
    }
}
