/*
 * Assembles a character as a tree of bone objects, each with a MeshRenderer for one rigid part.
 * Build hangs Body under the root, then the head, jet pack and limbs under Body, and forearms and
 * shins under their limbs. Part makes each mesh on first use and keeps it in the static Parts
 * table, so characters share geometry and differ by the materials Bone picks from their
 * CharacterLook. The Animator goes on the root, because the clips in CharacterAnimations address
 * bones by paths that start there.
 */
using System.Numerics;
using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Templates.Characters;

/// <summary>
/// The figure every character shares: a round-headed runner with a jet pack, about two units tall, its
/// soles at the model's origin and its face towards +z (the runner turns the model to face its way). The
/// bones are child objects posed by the animations; each carries the rigid part it moves.
/// </summary>
public static class CharacterRig
{
    // Bone paths below the model's root, as the animation clips name them.
    public const string BODY = "Body";
    /// <summary>
    /// Each path joins bone names with slashes, and Build spells those names out again as literals.
    /// Rename a bone in both places, or the clips name a path that no longer exists.
    /// </summary>
    public const string HEAD = "Body/Head";
    public const string ARM_L = "Body/ArmL";
    public const string ARM_R = "Body/ArmR";
    public const string FOREARM_L = "Body/ArmL/ForearmL";
    public const string FOREARM_R = "Body/ArmR/ForearmR";
    public const string LEG_L = "Body/LegL";
    public const string LEG_R = "Body/LegR";
    public const string SHIN_L = "Body/LegL/ShinL";
    public const string SHIN_R = "Body/LegR/ShinR";
    public const string JET_PACK = "Body/JetPack";

    // Proportions in world units. The hips sit low and the head is big, which reads well at a distance.
    public const float HEIGHT = 2f;
    /// <summary>
    /// Chosen so the soles meet the ground: 0.76 less 0.04 to the leg joint, 0.32 to the knee and
    /// 0.3975 to the underside of the sole leaves 0.0025. Change a leg measure and this must
    /// follow.
    /// </summary>
    public const float HIP_HEIGHT = 0.76f;
    /// <summary>
    /// Measured from the hips, as is the shoulder height, because both bones are children of Body:
    /// the neck is 0.76 + 0.6 = 1.36 above the ground.
    /// </summary>
    public const float NECK_HEIGHT = 0.6f;
    public const float SHOULDER_HEIGHT = 0.5f;
    public const float SHOULDER_WIDTH = 0.34f;
    public const float HIP_WIDTH = 0.12f;
    /// <summary>
    /// Places the knee joint only. The thigh mesh has its own numbers in ThighPart, so a new length
    /// needs both changed.
    /// </summary>
    public const float THIGH_LENGTH = 0.32f;
    public const float UPPER_ARM_LENGTH = 0.26f;
    public const float HEAD_RADIUS = 0.3f;

    /// <summary>Where the jet pack sits on the body bone (behind the back).</summary>
    public static readonly Vector3 JetPackOffset = new(0f, 0.32f, -0.2f);

    /// <summary>Half the spacing of the two nozzles, along x.</summary>
    public const float NOZZLE_SPREAD = 0.12f;

    /// <summary>The mouths of the nozzles, in the model's own space at rest: where the jet comes out.</summary>
    public static readonly Vector3 NozzleMouth = new(0f, HIP_HEIGHT + 0.32f - 0.38f, -0.3f);

    // Low segment counts keep the faceted, hand-made look.
    private const int ROUND = 10;
    private const int RINGS = 6;

    /// <summary>
    /// Finished parts by name. Slots[i] is the CharacterLook slot that colours submesh i of the
    /// mesh.
    /// </summary>
    private static readonly Dictionary<string, (Mesh Mesh, int[] Slots)> Parts = [];

    /// <summary>
    /// Builds the bones and parts of <paramref name="look"/> under <paramref name="root"/> and returns the
    /// animator on the root, playing the shared character controller.
    /// </summary>
    public static Animator Build(GameObject root, CharacterLook look)
    {
        ArgumentNullException.ThrowIfNull(root);
        ArgumentNullException.ThrowIfNull(look);
        var body = Bone(root.Transform, "Body", new Vector3(0f, HIP_HEIGHT, 0f), look, Part("Body", BodyPart));
        // The head wear is part of the key because it changes the geometry; with a plain "Head",
        // the first character built would give its hat to all later ones.
        Bone(body, "Head", new Vector3(0f, NECK_HEIGHT, 0f), look, Part("Head_" + look.HeadWear, () => HeadPart(look.HeadWear)));
        Bone(body, "JetPack", JetPackOffset, look, Part("JetPack", JetPackPart));
        // Left is negative x: side -1 puts ArmL at x = -0.34. Both sides use the same unmirrored
        // mesh, so limb parts must look right on either side.
        foreach (var side in (ReadOnlySpan<int>)[-1, 1])
        {
            var suffix = side < 0 ? "L" : "R";
            var arm = Bone(body, "Arm" + suffix, new Vector3(side * SHOULDER_WIDTH, SHOULDER_HEIGHT, 0f), look, Part("UpperArm", UpperArmPart));
            Bone(arm, "Forearm" + suffix, new Vector3(0f, -UPPER_ARM_LENGTH, 0f), look, Part("Forearm", ForearmPart));
            var leg = Bone(body, "Leg" + suffix, new Vector3(side * HIP_WIDTH, -0.04f, 0f), look, Part("Thigh", ThighPart));
            Bone(leg, "Shin" + suffix, new Vector3(0f, -THIGH_LENGTH, 0f), look, Part("Shin", ShinPart));
        }

        var animator = root.AddComponent<Animator>();
        animator.Controller = CharacterAnimations.Controller;
        return animator;
    }

    private static Transform Bone(Transform parent, string name, Vector3 position, CharacterLook look, (Mesh Mesh, int[] Slots) part)
    {
        var bone = new GameObject(name, parent);
        bone.Transform.LocalPosition = position;
        var renderer = bone.AddComponent<MeshRenderer>();
        renderer.Mesh = part.Mesh;
        var all = look.Materials;
        // Narrows the look's full slot list to what this part uses, in submesh order: slots 2, 3
        // and 8 would give pants, shoes and accent. The array is new for each bone, but the
        // materials in it are shared by every instance of the look.
        var materials = new Material?[part.Slots.Length];
        for (var i = 0; i < materials.Length; i++)
        {
            materials[i] = all[part.Slots[i]];
        }

        renderer.Materials = materials;
        return bone.Transform;
    }

    /// <summary>
    /// Runs the builder only when the name is missing, so the name must cover everything the
    /// builder's result depends on. A builder that throws leaves no entry, and the next call tries
    /// again.
    /// </summary>
    private static (Mesh Mesh, int[] Slots) Part(string name, Func<PartMesh> build)
    {
        if (!Parts.TryGetValue(name, out var part))
        {
            part = build().Build();
            Parts.Add(name, part);
        }

        return part;
    }

    private static Mesh Sphere(float radius) => Primitives.Sphere(radius, ROUND, RINGS);

    private static Mesh Capsule(float radius, float length) => Primitives.Capsule(radius, length, ROUND, RINGS);

    private static Mesh Cylinder(float radius, float height) => Primitives.Cylinder(radius, height, ROUND);

    private static PartMesh BodyPart()
    {
        // A torso wider at the shoulders than at the waist, over a pelvis block.
        var torso = Primitives.ExtrudedPolygon([new(-0.24f, 0.06f), new(0.24f, 0.06f), new(0.29f, 0.56f), new(-0.29f, 0.56f)], 0.34f);
        var p = new PartMesh("Body")
            .Add(Primitives.Box(new Vector3(0.46f, 0.2f, 0.3f)), CharacterLook.SLOT_PANTS, Vector3.Zero)
            .Add(torso, CharacterLook.SLOT_SHIRT, Vector3.Zero)
            .Add(Primitives.Box(new Vector3(0.5f, 0.06f, 0.35f)), CharacterLook.SLOT_SHOES, new Vector3(0f, 0.09f, 0f))
            .Add(Primitives.Box(new Vector3(0.16f, 0.12f, 0.03f)), CharacterLook.SLOT_ACCENT, new Vector3(0f, 0.36f, 0.18f))
            .Add(Cylinder(0.08f, 0.12f), CharacterLook.SLOT_SKIN, new Vector3(0f, 0.6f, 0f));

        // Jet pack straps over the chest.
        foreach (var x in (ReadOnlySpan<float>)[-0.15f, 0.15f])
        {
            // Centred at z = 0.176 so the thin strap stands just proud of the chest, whose front
            // is at 0.17. The opposite tilts spread the straps apart towards the shoulders.
            p.Add(Primitives.Box(new Vector3(0.07f, 0.46f, 0.02f)), CharacterLook.SLOT_PACK, new Vector3(x, 0.32f, 0.176f), new Vector3(0f, 0f, x > 0 ? -6f : 6f));
        }

        return p;
    }

    /// <summary>
    /// Coordinates start at the neck joint, so the skull, centred at 0.28 with radius 0.3, dips
    /// 0.02 below it and leaves no gap when the head turns. The eyes and mouth are flattened
    /// spheres set at about the skull's surface.
    /// </summary>
    private static PartMesh HeadPart(HeadWear wear)
    {
        var p = new PartMesh("Head_" + wear)
            .Add(Sphere(HEAD_RADIUS), CharacterLook.SLOT_SKIN, new Vector3(0f, 0.28f, 0f))
            .Add(Sphere(0.05f), CharacterLook.SLOT_SKIN, new Vector3(0f, 0.23f, 0.3f))
            .Add(Sphere(0.05f), CharacterLook.SLOT_MOUTH, new Vector3(0f, 0.135f, 0.262f), new Vector3(-20f, 0f, 0f), new Vector3(1.5f, 0.42f, 0.5f));
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            p.Add(Sphere(0.045f), CharacterLook.SLOT_EYES, new Vector3(side * 0.1f, 0.3f, 0.275f), null, new Vector3(1f, 1.4f, 0.6f));
            p.Add(Sphere(0.065f), CharacterLook.SLOT_SKIN, new Vector3(side * 0.29f, 0.27f, 0f));
        }

        switch (wear)
        {
            case HeadWear.Cap:
                // Slightly wider than the skull so no skin shows through. Flattening brings its
                // top to 0.42 + 0.315 * 0.62, about 0.615, which is where the button sits.
                p.Add(Sphere(0.315f), CharacterLook.SLOT_HEAD, new Vector3(0f, 0.42f, -0.01f), null, new Vector3(1f, 0.62f, 1f))
                    .Add(Primitives.Box(new Vector3(0.36f, 0.03f, 0.2f)), CharacterLook.SLOT_HEAD, new Vector3(0f, 0.41f, 0.3f), new Vector3(-8f, 0f, 0f))
                    .Add(Sphere(0.04f), CharacterLook.SLOT_ACCENT, new Vector3(0f, 0.615f, -0.01f));
                break;
            case HeadWear.Hair:
                // Shifted back by 0.06 so the hair stops short of the face, with the box as a
                // fringe and the small sphere as a bun behind.
                p.Add(Sphere(0.32f), CharacterLook.SLOT_HEAD, new Vector3(0f, 0.4f, -0.06f), null, new Vector3(1.02f, 0.8f, 1f))
                    .Add(Primitives.Box(new Vector3(0.42f, 0.1f, 0.12f)), CharacterLook.SLOT_HEAD, new Vector3(0f, 0.49f, 0.22f), new Vector3(-25f, 0f, 0f))
                    .Add(Sphere(0.14f), CharacterLook.SLOT_HEAD, new Vector3(0f, 0.36f, -0.3f));
                break;
            case HeadWear.Helmet:
                // The two metal cylinders are turned 90 degrees about z, which lays them sideways
                // over the ears.
                p.Add(Sphere(0.335f), CharacterLook.SLOT_HEAD, new Vector3(0f, 0.44f, -0.03f), null, new Vector3(1f, 0.8f, 1f))
                    .Add(Primitives.Box(new Vector3(0.44f, 0.09f, 0.08f)), CharacterLook.SLOT_ACCENT, new Vector3(0f, 0.47f, 0.27f), new Vector3(-12f, 0f, 0f))
                    .Add(Cylinder(0.05f, 0.06f), CharacterLook.SLOT_METAL, new Vector3(0.33f, 0.36f, 0f), new Vector3(0f, 0f, 90f))
                    .Add(Cylinder(0.05f, 0.06f), CharacterLook.SLOT_METAL, new Vector3(-0.33f, 0.36f, 0f), new Vector3(0f, 0f, 90f));
                break;
            // Draws Beanie, and also catches any head wear without a case of its own.
            default:
                p.Add(Sphere(0.31f), CharacterLook.SLOT_HEAD, new Vector3(0f, 0.45f, -0.02f), null, new Vector3(1f, 0.72f, 1f))
                    .Add(Cylinder(0.305f, 0.08f), CharacterLook.SLOT_HEAD, new Vector3(0f, 0.38f, -0.01f))
                    .Add(Sphere(0.075f), CharacterLook.SLOT_ACCENT, new Vector3(0f, 0.68f, -0.02f));
                break;
        }

        return p;
    }

    private static PartMesh JetPackPart()
    {
        var p = new PartMesh("JetPack")
            .Add(Primitives.Box(new Vector3(0.44f, 0.42f, 0.08f)), CharacterLook.SLOT_PACK, Vector3.Zero);
        foreach (var x in (ReadOnlySpan<float>)[-NOZZLE_SPREAD, NOZZLE_SPREAD])
        {
            // The cone's lower end is at -0.3 - 0.08 = -0.38 and its z is -0.1; added to
            // JetPackOffset and the hip height, these give NozzleMouth. Move the nozzles and that
            // constant must move too. The factor 2.05 sets the fins at x = 0.246, against the
            // outside of the tubes, which reach 0.23.
            p.Add(Cylinder(0.11f, 0.48f), CharacterLook.SLOT_PACK, new Vector3(x, 0f, -0.1f))
                .Add(Sphere(0.11f), CharacterLook.SLOT_ACCENT, new Vector3(x, 0.24f, -0.1f), null, new Vector3(1f, 0.7f, 1f))
                .Add(Cylinder(0.114f, 0.06f), CharacterLook.SLOT_ACCENT, new Vector3(x, 0.06f, -0.1f))
                .Add(Primitives.Cone(0.085f, 0.16f, ROUND), CharacterLook.SLOT_METAL, new Vector3(x, -0.3f, -0.1f))
                .Add(Primitives.Box(new Vector3(0.03f, 0.16f, 0.14f)), CharacterLook.SLOT_ACCENT, new Vector3(x * 2.05f, -0.12f, -0.1f));
        }

        return p;
    }

    /// <summary>
    /// Limb parts have their origin at the joint and hang down -y, so rotating the bone swings them
    /// from the shoulder, elbow, hip or knee.
    /// </summary>
    private static PartMesh UpperArmPart() =>
        new PartMesh("UpperArm")
            .Add(Sphere(0.09f), CharacterLook.SLOT_SHIRT, Vector3.Zero)
            .Add(Capsule(0.075f, 0.3f), CharacterLook.SLOT_SHIRT, new Vector3(0f, -0.12f, 0f));

    /// <summary>
    /// The sphere at the origin rounds off the elbow, filling the gap that would open when the arm
    /// bends. The one at -0.24 is the hand.
    /// </summary>
    private static PartMesh ForearmPart() =>
        new PartMesh("Forearm")
            .Add(Sphere(0.072f), CharacterLook.SLOT_SKIN, Vector3.Zero)
            .Add(Capsule(0.066f, 0.26f), CharacterLook.SLOT_SKIN, new Vector3(0f, -0.1f, 0f))
            .Add(Sphere(0.088f), CharacterLook.SLOT_SKIN, new Vector3(0f, -0.24f, 0f));

    private static PartMesh ThighPart() =>
        new PartMesh("Thigh")
            .Add(Capsule(0.1f, 0.38f), CharacterLook.SLOT_PANTS, new Vector3(0f, -0.14f, 0f));

    /// <summary>
    /// The knee ball matches the thigh's 0.1 radius to hide the seam. The shoe is set 0.05 forward,
    /// so the toes reach further than the heel.
    /// </summary>
    private static PartMesh ShinPart() =>
        new PartMesh("Shin")
            .Add(Sphere(0.1f), CharacterLook.SLOT_PANTS, Vector3.Zero)
            .Add(Capsule(0.09f, 0.32f), CharacterLook.SLOT_PANTS, new Vector3(0f, -0.13f, 0f))
            .Add(Primitives.Box(new Vector3(0.19f, 0.12f, 0.3f)), CharacterLook.SLOT_SHOES, new Vector3(0f, -0.33f, 0.05f))
            .Add(Primitives.Box(new Vector3(0.2f, 0.035f, 0.31f)), CharacterLook.SLOT_ACCENT, new Vector3(0f, -0.38f, 0.05f));
}
