using System.Collections.Immutable;

namespace Flagrun.Game.Templates.Characters;

/// <summary>The look of every character template name: the regular cast and the special ones.</summary>
public static class CharacterLooks
{
    // skin, shirt, pants, shoes, head wear, jet pack, accent (0xRRGGBB)
    public static readonly ImmutableArray<CharacterLook> All =
    [
        new("Boy", HeadWear.Cap, 0xF6C9A0, 0xE8433A, 0x2F5DA8, 0xF4F4F4, 0x2F80ED, 0xF2C230, 0xFF8A1F),
        new("Sniper", HeadWear.Beanie, 0xE7B48C, 0x5F7143, 0x3E4A2E, 0x3A3028, 0x4B5A33, 0x6B7350, 0xC9D46B),
        new("Soldier", HeadWear.Helmet, 0xD9A27A, 0x6F7D4A, 0x56603A, 0x2E2A24, 0x5C6A3C, 0x7A7F5A, 0xE0C04A),
        new("Bandit", HeadWear.Beanie, 0xC98E64, 0x3B3B44, 0x24242A, 0x141418, 0xB8322E, 0x4A4A52, 0xE84A3A),
        new("Assasin", HeadWear.Hair, 0xE9BC98, 0x2C2F3A, 0x1D1F27, 0x121318, 0x111111, 0x3A3E4C, 0x9B59F0),
        new("Supergirl", HeadWear.Hair, 0xF8D2B0, 0x2E6FE0, 0x2E6FE0, 0xD8232A, 0xF5CF3B, 0xD8232A, 0xFFE04A),
        new("Knight", HeadWear.Helmet, 0xEAC0A0, 0x9AA4AE, 0x6E7780, 0x4A5058, 0xC9D0D6, 0x8A6A3E, 0xD4AF37),
        new("Mage", HeadWear.Beanie, 0xF2CDAE, 0x5A3AA8, 0x3E2A78, 0x2A1E4A, 0x6A44C8, 0x8A6ADB, 0x6FE3FF),
        new("Viking", HeadWear.Helmet, 0xF0C6A2, 0x8A5A32, 0x5A3C24, 0x3A2A1C, 0xB0B7BF, 0x7A4E2C, 0xE8C45A),
        new("Samurai", HeadWear.Hair, 0xE6B890, 0xB8272E, 0x2A2A36, 0x1C1C22, 0x1A1A1A, 0x3A3A44, 0xE8C45A),
        new("Pilot", HeadWear.Helmet, 0xF3CBA5, 0x7A5A3A, 0x4E5A66, 0x2E2620, 0x8A5A36, 0x9AA6B2, 0x4FC3F7),
        new("Racer", HeadWear.Helmet, 0xE2B086, 0xF5F5F5, 0x1F1F24, 0xE8433A, 0xE8433A, 0x2A2A30, 0xFFD23F),
    ];

    /// <summary>The look named <paramref name="name"/>, or null for a name no character has.</summary>
    public static CharacterLook? Find(string name)
    {
        foreach (var look in All)
        {
            if (look.Name == name)
            {
                return look;
            }
        }

        return null;
    }
}
