using Flagrun.Engine;
using Flagrun.Engine.Rendering;

namespace Flagrun.Game.Templates.Characters;

/// <summary>
/// The colours and head wear of one character. Every character shares the same rig and animations, so a
/// look is all that tells them apart.
/// </summary>
public sealed record CharacterLook(
    string Name,
    HeadWear HeadWear,
    uint Skin,
    uint Shirt,
    uint Pants,
    uint Shoes,
    uint Head,
    uint Pack,
    uint Accent)
{
    // Material slots of every part of the rig: submesh i of a part's mesh is drawn with slot i.
    public const int SLOT_SKIN = 0;
    public const int SLOT_SHIRT = 1;
    public const int SLOT_PANTS = 2;
    public const int SLOT_SHOES = 3;
    public const int SLOT_HEAD = 4;
    public const int SLOT_PACK = 5;
    public const int SLOT_METAL = 6;
    public const int SLOT_EYES = 7;
    public const int SLOT_ACCENT = 8;
    public const int SLOT_MOUTH = 9;
    public const int SLOT_COUNT = 10;

    // A little light of its own keeps skin warm on the shaded side; without it faces read grey-brown.
    private const float SKIN_GLOW = 0.15f;

    private static readonly Color Metal = Color.FromRgb(0xB8C2CC);
    private static readonly Color Eyes = Color.FromRgb(0x23262E);
    private static readonly Color Mouth = Color.FromRgb(0xA8443E);

    private Material[]? _materials;

    /// <summary>One material per slot, made once and shared by every instance of this character.</summary>
    public Material[] Materials => _materials ??= MakeMaterials();

    private Material[] MakeMaterials()
    {
        var slots = new Material[SLOT_COUNT];
        slots[SLOT_SKIN] = new Material($"{Name} skin", Color.FromRgb(Skin)) { Emission = Color.FromRgb(Skin) * SKIN_GLOW };
        slots[SLOT_SHIRT] = new Material($"{Name} shirt", Color.FromRgb(Shirt));
        slots[SLOT_PANTS] = new Material($"{Name} pants", Color.FromRgb(Pants));
        slots[SLOT_SHOES] = new Material($"{Name} shoes", Color.FromRgb(Shoes));
        slots[SLOT_HEAD] = new Material($"{Name} head wear", Color.FromRgb(Head));
        slots[SLOT_PACK] = new Material($"{Name} jet pack", Color.FromRgb(Pack));
        slots[SLOT_METAL] = new Material($"{Name} metal", Metal);
        slots[SLOT_EYES] = new Material($"{Name} eyes", Eyes);
        slots[SLOT_MOUTH] = new Material($"{Name} mouth", Mouth);
        slots[SLOT_ACCENT] = new Material($"{Name} accent", Color.FromRgb(Accent)) { Emission = Color.FromRgb(Accent) * 0.15f };
        return slots;
    }
}
