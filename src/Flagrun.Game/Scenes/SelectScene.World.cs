/*
 * Builds the solid objects of the world map. BuildWorld lays down the sea and the islands'
 * scenery, while the marker, warp, cone and arrow builders assemble an object with its meshes, add
 * its behaviour component and fill that component's fields. The scene's main Build method calls
 * them and connects the results to the managers. Solid makes the mesh objects and Label the
 * floating texts, both placed relative to their parent, so a parent's position or rotation carries
 * through to its pieces.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Physics;
using Flagrun.Engine.Rendering;
using Flagrun.Game.Content;
using Flagrun.Game.Screens.Widgets;
using Flagrun.Game.Stages;
using Flagrun.Game.Templates.Effects;
using Flagrun.Game.Templates.Map;
using Flagrun.Game.WorldMap;
using TextAnchor = Flagrun.Engine.UI.TextAnchor;

namespace Flagrun.Game.Scenes;

/// <summary>The map's three-dimensional pieces: sea, islands and dressing, markers, warps, the cone and the arrows.</summary>
public static partial class SelectScene
{
    private static readonly Color RockColor = Color.FromRgb(0x9A9A94);
    private static readonly Color WallColor = Color.FromRgb(0xF3E9D2);
    private static readonly Color RoofColor = Color.FromRgb(0xC8553D);
    private static readonly Color WoodColor = Color.FromRgb(0xA8743F);
    // Every pad and warp frame is the same shape: built once, shared by all of them.
    private static readonly Mesh LevelPad = MapPads.Level(MARKER_PAD_RADIUS, MARKER_PAD_HEIGHT);
    /// <summary>
    /// The radii and heights passed to these two meshes are compile-time constants. That matters
    /// because they are declared in another part of the class, and the order in which static fields
    /// of different parts are initialised is not defined.
    /// </summary>
    private static readonly Mesh WarpFrame = MapPads.WarpFrame(WARP_PAD_RADIUS);
    private static readonly Color WarpColor = Color.FromRgb(0x7A4CE0);
    private static readonly Color WarpGlowColor = Color.FromRgb(0xC9A8FF);
    private static readonly Color SignLabelColor = Color.White;

    /// <summary>Level and warp labels float over the grass and the snow: dark ink reads on both, white on neither.</summary>
    internal static readonly Color MarkerLabelColor = UiPalette.InkDark;
    private static readonly Color ConeColor = Color.FromRgb(0xFF4F6D);
    private static readonly Color ArrowColor = Color.FromRgb(0xFFD23F);
    private static readonly Color FieldGlowColor = Color.FromRgb(0xFFF2A8);

    private static void BuildWorld(MapFile map)
    {
        var world = new GameObject("World");
        // Half of SEA_MARGIN, 300 units, goes to the sea mesh. The camera's far clip plane is
        // three times the same constant, 1800, so changing it alters both.
        Solid("Sea", world.Transform, MapGround.Sea(map, SEA_MARGIN * 0.5f), Lit("Map tinted", Color.White));

        // An index loop, because the route legs and the scenery are looked up by the island's
        // position in the map's list.
        for (var i = 0; i < map.Islands.Count; i++)
        {
            var island = map.Islands[i];
            var holder = new GameObject("Island " + island.Name, world.Transform);
            Solid("Ground", holder.Transform, MapGround.Island(island, MapRoute.LegsOf(map, i)), Lit("Map tinted", Color.White));
            Solid("Props", holder.Transform, MapProps.Island(island, MapScenery.Of(map, i)), Lit("Map tinted", Color.White));
            // One renderer carries the whole dressing with six materials. They are matched to the
            // mesh's parts by position, so the list must keep the order that MapMeshes.Dressing
            // uses; the null is only a placeholder until the list is assigned.
            var dressing = Solid("Dressing", holder.Transform, MapMeshes.Dressing(island), null);
            dressing.GetComponent<MeshRenderer>()!.Materials =
            [
                Lit("Map rock", RockColor), Lit("Map wall", WallColor), Lit("Map roof", RoofColor), Lit("Map wood", WoodColor),
                ThemePalette.Shared("Map pole", ThemePalette.Pole), ThemePalette.Shared("Map pennant", ThemePalette.HazardEdge),
            ];

            foreach (var sign in island.Signs)
            {
                // The island holder and the world object stay at the origin, so the world position
                // from MapMeshes.Ground also serves as a local one. Moving either would shift the
                // sign texts along with the ground.
                var label = Label(holder.Transform, "SignText", sign.Text, MapMeshes.Ground(sign.At, island.Height) + new Vector3(0f, MapMeshes.SIGN_POST_HEIGHT, -0.4f), SIGN_LABEL_SIZE, SignLabelColor);
                label.Color = Color.FromRgb(0x3B2A17);
            }
        }
    }

    /// <summary>
    /// Builds one level marker with two triggers: a 4-unit core on the marker itself and a 16-unit
    /// board trigger on a child, which is the one handed to SelectLevel. Both boxes are 6 high and
    /// centred at y = 3, so they stand on the ground. The board trigger reaches 8 units from the
    /// centre along each axis, one past the pad's radius of 7.
    /// </summary>
    private static SelectLevel BuildMarker(Transform parent, MapMarker data, MapIsland island)
    {
        var marker = new GameObject($"SelectLevel_{data.Level}", parent);
        marker.Transform.Position = MapMeshes.Ground(data.At, island.Height);
        var core = marker.AddComponent<BoxCollider>();
        core.IsTrigger = true;
        core.Size = MARKER_CORE_SIZE;
        core.Center = TRIGGER_CENTER;

        var boardTrigger = new GameObject("BoardTrigger", marker.Transform).AddComponent<BoxCollider>();
        boardTrigger.IsTrigger = true;
        boardTrigger.Size = MARKER_BOARD_SIZE;
        boardTrigger.Center = TRIGGER_CENTER;

        Solid("Pad", marker.Transform, LevelPad, Lit("Map tinted", Color.White));

        var trophy = Solid("Trophy", marker.Transform, Primitives.Cylinder(1.2f, 2.4f, 12), ThemePalette.Shared("Map trophy", ThemePalette.Trophy, emission: ThemePalette.Trophy * 0.3f));
        // x is 7 - 1.5 = 5.5, which keeps the 1.2 radius inside the pad's rim. The cylinder is 2.4
        // high about its middle, so at y = 2 its underside is at 0.8, exactly the pad's top.
        trophy.Transform.LocalPosition = new Vector3(MARKER_PAD_RADIUS - 1.5f, 2f, 0f);

        var level = marker.AddComponent<SelectLevel>();
        level.levelId = data.Level;
        level.trigger = boardTrigger;
        level.trophy = trophy;
        level.levelText = Label(marker.Transform, "LevelText", string.Empty, new Vector3(0f, MARKER_LABEL_HEIGHT, 0f), MARKER_LABEL_SIZE, MarkerLabelColor);
        level.fieldEffect = EffectLibrary.Glow(marker.Transform, new Vector3(0f, 1.5f, 0f), FieldGlowColor, MARKER_PAD_RADIUS * 0.8f);
        level.fieldEffect.Play();
        // The glow runs from the start, but the blast's object is switched off and must be
        // activated before it can show.
        level.blastEffect = EffectLibrary.Explosion(marker.Transform, new Vector3(0f, 2f, 0f), 2.5f);
        level.blastEffect.GameObject.SetActive(false);
        return level;
    }

    /// <summary>
    /// Builds one end of a warp pair at a world position that already includes the island's height.
    /// The world number is the one the warp stands in, not the one it leads to. targetWarp stays
    /// unset here, since BuildWarps can link the two ends only once both exist.
    /// </summary>
    private static SelectWarp BuildWarp(Transform parent, int world, Vector3 at)
    {
        var warpObject = new GameObject($"SelectWarp_{world}", parent);
        warpObject.Transform.Position = at;
        Solid("Pad", warpObject.Transform, Primitives.Cylinder(WARP_PAD_RADIUS, MARKER_PAD_HEIGHT, 28), ThemePalette.Shared("Map warp", WarpColor, emission: WarpColor * 0.5f))
            .Transform.LocalPosition = new Vector3(0f, MARKER_PAD_HEIGHT * 0.5f, 0f);
        Solid("Frame", warpObject.Transform, WarpFrame, Lit("Map tinted", Color.White));
        var ring = Solid("Ring", warpObject.Transform, Primitives.Cylinder(WARP_PAD_RADIUS * 0.7f, 0.3f, 28), ThemePalette.Shared("Map warp glow", WarpGlowColor, lit: false));
        // The ring is 0.3 high about its middle, so it starts at 0.85, just above the pad's top at
        // 0.8. Level with it, the two surfaces would flicker against each other.
        ring.Transform.LocalPosition = new Vector3(0f, MARKER_PAD_HEIGHT + 0.2f, 0f);

        var triggerObject = new GameObject("Trigger", warpObject.Transform);
        var trigger = triggerObject.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // The box reaches 3 units from the centre of a pad with radius 6, so touching the pad's
        // rim does not set it off.
        trigger.Size = WARP_TRIGGER_SIZE;
        trigger.Center = TRIGGER_CENTER;

        var warp = warpObject.AddComponent<SelectWarp>();
        warp.worldId = world;
        warp.trigger = trigger;
        warp.targetText = Label(warpObject.Transform, "TargetText", string.Empty, new Vector3(0f, WARP_LABEL_HEIGHT, 0f), MARKER_LABEL_SIZE, MarkerLabelColor);
        warp.auraEffect = EffectLibrary.Glow(warpObject.Transform, new Vector3(0f, 2.5f, 0f), WarpGlowColor, WARP_PAD_RADIUS * 0.7f);
        warp.auraEffect.Play();
        warp.buffEffect = EffectLibrary.Sparkles(warpObject.Transform, new Vector3(0f, 3f, 0f), WarpGlowColor, 40);
        warp.buffEffect.GameObject.SetActive(false);
        return warp;
    }

    private static SelectMarker BuildLandmarkCone()
    {
        var holder = new GameObject("SelectMarker");
        var cone = Solid("Cone", holder.Transform, Primitives.Cone(CONE_SIZE, CONE_SIZE * 2f, 16), ThemePalette.Shared("Map cone", ConeColor, emission: ConeColor * 0.3f));

        // Point down at the landmark.
        cone.Transform.LocalEulerAngles = new Vector3(180f, 0f, 0f);
        // The height belongs to the child, so code that moves the holder to a landmark's ground
        // point keeps the cone 24 units up, clear of the labels at 14 and 15.
        cone.Transform.LocalPosition = new Vector3(0f, CONE_HEIGHT, 0f);
        var marker = holder.AddComponent<SelectMarker>();
        marker.cone = cone;
        return marker;
    }

    private static SelectArrows BuildArrows()
    {
        var holder = new GameObject("SelectArrows");
        BuildArrow(holder.Transform, "ForwardArrow");
        BuildArrow(holder.Transform, "BackwardArrow");
        // Added last, when both arrows already exist beneath it. It is given no references here,
        // and only their names tell the two arrows apart.
        return holder.AddComponent<SelectArrows>();
    }

    private static void BuildArrow(Transform parent, string name)
    {
        var arrowObject = new GameObject(name, parent);

        // The arrow object is turned along its path; its body stands out ahead of the landmark.
        var pivot = new GameObject("Pivot", arrowObject.Transform);
        // Turning the parent about y swings this pivot round a circle of radius 11. At a yaw of 90
        // degrees it sits at (11, 4, 0) from the landmark.
        pivot.Transform.LocalPosition = new Vector3(0f, ARROW_HEIGHT, ARROW_DISTANCE);
        // The collider, the layer and ClickableObject share this one object. The box is larger
        // than the cone, which gives taps some margin.
        var click = pivot.AddComponent<BoxCollider>();
        click.IsTrigger = true;
        click.Size = ARROW_CLICK_SIZE;
        pivot.Layer = CLICKABLE_LAYER;

        var cone = Solid("Cone", pivot.Transform, Primitives.Cone(2.2f, 5f, 12), ThemePalette.Shared("Map arrow", ArrowColor, emission: ArrowColor * 0.35f));

        // Cone tips point up the local y axis; laid down, it points along the path.
        cone.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);

        var arrow = arrowObject.AddComponent<SelectArrow>();
        arrow.cone = cone;
        arrow.touchListener = pivot.AddComponent<ClickableObject>();
        arrow.smokeEffect = EffectLibrary.Explosion(pivot.Transform, Vector3.Zero, 0.6f);
        // Stopped rather than deactivated, unlike the marker and warp effects, so its object stays
        // active.
        arrow.smokeEffect.Stop();
    }

    /// <summary>
    /// Creates a mesh object at its parent's origin with exactly one material slot; callers move,
    /// turn or re-dress it afterwards.
    /// </summary>
    private static GameObject Solid(string name, Transform parent, Mesh mesh, Material? material)
    {
        var solid = new GameObject(name, parent);
        solid.AddComponent(new MeshRenderer { Mesh = mesh, Materials = [material] });
        return solid;
    }

    private static TextMesh Label(Transform parent, string name, string text, Vector3 localPosition, float size, Color colour)
    {
        var holder = new GameObject(name, parent);
        holder.Transform.LocalPosition = localPosition;

        // Square to the map camera's line of sight, so the labels read straight on the screen.
        holder.Transform.LocalEulerAngles = new Vector3(MapLabelTilt, 0f, 0f);
        // The font size is the same for all labels; only CharacterSize varies, 0.6 for signs and 2
        // for markers and warps.
        var label = holder.AddComponent<TextMesh>();
        label.Text = text;
        label.FontSize = MARKER_LABEL_FONT;
        label.CharacterSize = size;
        label.Color = colour;
        label.Anchor = TextAnchor.MiddleCenter;
        return label;
    }

    private const float SIGN_LABEL_SIZE = 0.6f;

    /// <summary>Degrees the labels lean back, matching the default map camera's tilt.</summary>
    private const float MapLabelTilt = 55f;

    /// <summary>
    /// Each material name goes with a single colour throughout this class, "Map tinted" with white.
    /// </summary>
    private static Material Lit(string name, Color color) => ThemePalette.Shared(name, color);
}
