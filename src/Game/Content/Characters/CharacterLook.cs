using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Characters;

/// <summary>
/// The colours of one character kind: five skins for the clothes (skin group 1: shirt and trousers) and five for the
/// bare parts and boots (skin group 2), indexed by the stored skin number.
/// </summary>
public sealed record CharacterLook(string Name, Color[] Shirts, Color[] Trousers, Color[] Skin, Color[] Boots, float Height = 1f)
{
    public const int SkinCount = 5;

    public static CharacterLook Soldier { get; } = new(
        "Soldier",
        [Hex(0x4d5a3a), Hex(0x3c4a5e), Hex(0x6b5a3e), Hex(0x2e2e33), Hex(0x7a2f2a)],
        [Hex(0x3e4630), Hex(0x2c3444), Hex(0x544632), Hex(0x26262a), Hex(0x3a3a3a)],
        [Hex(0xd9a784), Hex(0xb9835e), Hex(0x8d5a3b), Hex(0xe8c3a0), Hex(0x6b4430)],
        [Hex(0x2a221b), Hex(0x1e1e20), Hex(0x3b2c1f), Hex(0x2a221b), Hex(0x111111)]);

    public static CharacterLook BotMale { get; } = new(
        "Bot M",
        [Hex(0x5e6b4a), Hex(0x4a5a6e), Hex(0x7a6a4e), Hex(0x3e3e43), Hex(0x8a3f3a)],
        [Hex(0x30362a), Hex(0x2a3038), Hex(0x443a2a), Hex(0x202024), Hex(0x2e2e2e)],
        [Hex(0xc99774), Hex(0xa9734e), Hex(0x7d4a2b), Hex(0xd8b390), Hex(0x5b3420)],
        [Hex(0x1a120b), Hex(0x0e0e10), Hex(0x2b1c0f), Hex(0x1a120b), Hex(0x080808)]);

    public static CharacterLook BotFemale { get; } = new(
        "Bot F",
        [Hex(0x6a4a5a), Hex(0x3a5a5a), Hex(0x8a7a5a), Hex(0x4a3a5a), Hex(0x5a6a3a)],
        [Hex(0x2a2a36), Hex(0x34302a), Hex(0x3a2a2a), Hex(0x2a3a3a), Hex(0x30302a)],
        [Hex(0xe0b090), Hex(0xc08a66), Hex(0x946040), Hex(0xf0cfb0), Hex(0x70482f)],
        [Hex(0x2a1a1a), Hex(0x1a1a1a), Hex(0x3a2a1a), Hex(0x2a2a2a), Hex(0x101010)],
        Height: 0.94f);

    /// <summary>The colour of a piece's slot (0 shirt, 1 trousers, 2 skin, 3 boots) in skin n.</summary>
    public Color ColourOf(int slot, int skin) => slot switch
    {
        0 => Shirts[skin],
        1 => Trousers[skin],
        2 => Skin[skin],
        _ => Boots[skin],
    };

    /// <summary>Skin group 1 holds the clothes; skin group 2 the bare parts and boots.</summary>
    public static int GroupOf(int slot) => slot <= 1 ? 1 : 2;

    private static Color Hex(int rgb) => Levels.LevelColors.FromRgb(rgb);
}
