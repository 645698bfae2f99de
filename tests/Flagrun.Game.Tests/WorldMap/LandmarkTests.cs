/*
 * Checks that landmarks behave as plain values, how a warp is classed as forward or backward, and
 * what the level registry does when an id repeats. The value test needs no engine, while the other
 * two build bare objects inside a headless host that lives for the length of the test.
 */
using Flagrun.Engine;
using Flagrun.Game.WorldMap;

namespace Flagrun.Game.Tests.WorldMap;

public sealed class LandmarkTests
{
    [Fact]
    public void Landmarks_compare_and_print_by_type_and_id()
    {
        var a = new LandmarkData(LandmarkType.Warp_Backward, 2);
        Assert.Equal("(Warp_Backward, 2)", a.ToString());
        Assert.Equal("(Level, 3)", new LandmarkData(LandmarkType.Level, 3).ToString());
        Assert.True(a == new LandmarkData(LandmarkType.Warp_Backward, 2));
        Assert.True(a != new LandmarkData(LandmarkType.Warp_Forward, 2));
        Assert.True(a != new LandmarkData(LandmarkType.Warp_Backward, 1));
        Assert.Equal((LandmarkType.Warp_Backward, 2).GetHashCode(), a.GetHashCode());
        // A default landmark equals Start with id 0, so an object without a landmark component,
        // which yields default, reads as the start.
        Assert.Equal(new LandmarkData(LandmarkType.Start, 0), default);
    }

    /// <summary>
    /// Equal worlds count as backward: own 1 with target 1 expects Warp_Backward, and only 0 to 1
    /// gives forward.
    /// </summary>
    [Theory]
    [InlineData(0, 1, LandmarkType.Warp_Forward)]
    [InlineData(1, 0, LandmarkType.Warp_Backward)]
    [InlineData(1, 1, LandmarkType.Warp_Backward)]
    public void A_warp_is_forward_only_towards_a_higher_world(int own, int target, LandmarkType expected)
    {
        using var host = new HeadlessHost();
        var warp = new GameObject("warp").AddComponent<SelectWarp>();
        var partner = new GameObject("partner").AddComponent<SelectWarp>();
        warp.worldId = own;
        partner.worldId = target;
        warp.targetWarp = partner;
        Assert.Equal(expected, LandmarkUtils.ExtractLandmarkTypeFromWarp(warp));
        Assert.Equal(new LandmarkData(expected, own), LandmarkUtils.ExtractLandmarkDataFromSceneObject(warp.GameObject));
        Assert.Equal(default, LandmarkUtils.ExtractLandmarkDataFromSceneObject(new GameObject("plain")));
    }

    [Fact]
    public void A_duplicate_level_id_stops_the_registry_at_that_marker()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("levels");
        // The second 3 ends the registration: 3 and 4 stay, while 5 is left out although its own
        // id is unique.
        foreach (var id in (int[])[3, 4, 3, 5])
        {
            new GameObject("m" + id, parent.Transform).AddComponent<SelectLevel>().levelId = id;
        }

        var list = parent.AddComponent<SelectLevelsList>();
        host.Step();
        Assert.Equal([3, 4], list.selectLevels.Keys.Order());
        // An id that was not registered gives the zero vector instead of throwing.
        Assert.Equal(System.Numerics.Vector3.Zero, list.GetSelectLevelPosition(5));
    }
}
