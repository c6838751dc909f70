using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Zombies;

/// <summary>
/// What sets one zombie kind apart at a glance: its height, how wide its trunk and limbs are, its colours, what it
/// wears on its head, and the pitch of its voice. Colours are the rotten skin, the shirt, the trousers and the shoes;
/// <see cref="Headwear"/> is the hair or helmet colour.
/// </summary>
public sealed record ZombieLook(
    string Name,
    float Height,
    float TrunkGirth,
    float LimbGirth,
    Color Skin,
    Color Shirt,
    Color Trousers,
    Color Shoes,
    Color Headwear,
    HeadwearKind HeadwearKind,
    float VoicePitch)
{
    /// <summary>The dried blood and wound colour every kind shares.</summary>
    public static Color Wound { get; } = Levels.LevelColors.FromRgb(0x5a0f0c);

    public static ZombieLook Man { get; } = new(
        "ZMan", 1f, 1f, 1f, Hex(0x8fa07a), Hex(0x6e5c44), Hex(0x3a3f52), Hex(0x2a2219), Hex(0x2b2620), HeadwearKind.ShortHair, 1f);

    public static ZombieLook Fat { get; } = new(
        "ZFat", 1.02f, 1.65f, 1.35f, Hex(0xa3a27c), Hex(0xb8b2a0), Hex(0x4d4437), Hex(0x262019), Hex(0x1c1a17), HeadwearKind.Bald, 0.8f);

    public static ZombieLook Soldier { get; } = new(
        "ZSoldier", 1.04f, 1.1f, 1.05f, Hex(0x869874), Hex(0x4f5b37), Hex(0x45502f), Hex(0x1a1712), Hex(0x3d4a2a), HeadwearKind.Helmet, 0.9f);

    public static ZombieLook Woman { get; } = new(
        "ZWoman", 0.93f, 0.85f, 0.8f, Hex(0x9aa888), Hex(0x7a2e3e), Hex(0x5a2a36), Hex(0x2e1c1c), Hex(0x6b3a1e), HeadwearKind.LongHair, 1.35f);

    private static Color Hex(int rgb) => Levels.LevelColors.FromRgb(rgb);
}
