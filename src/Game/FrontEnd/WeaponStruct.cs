using Sectorfall.Platform.Core;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>One tile of the weapon shop: its picture, hover highlight, purchase overlay and showcase model.</summary>
public sealed class WeaponStruct
{
    /// <summary>The tile's picture.</summary>
    public required Image Img { get; init; }

    /// <summary>The picture's colour when the weapon is owned and equipped.</summary>
    public UiColor texEn { get; init; }

    /// <summary>The picture's colour otherwise.</summary>
    public UiColor texDis { get; init; }

    /// <summary>Highlight shown while the pointer hovers the tile.</summary>
    public required Entity Selector { get; init; }

    /// <summary>The purchase overlay, shown while the weapon is not owned.</summary>
    public required Entity buyTint { get; init; }

    /// <summary>The overlay's caption ("BUY", "Tap to confirm").</summary>
    public required Text Caption { get; init; }

    /// <summary>The overlay's price ("400 z").</summary>
    public required Text Price { get; init; }

    /// <summary>"EQUIPPED" or "OWNED" on an owned weapon's tile.</summary>
    public required Text State { get; init; }

    /// <summary>The model the showcase turns (weapons of the long-gun slots only).</summary>
    public Entity? weaponModel { get; init; }
}
