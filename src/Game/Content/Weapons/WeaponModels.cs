using System.Numerics;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Content.Weapons;

/// <summary>
/// The ten weapons' low-poly models, in the order of the weapon class table, each with its left-hand hold and its
/// gun's weapon-type code. Handguns are held with the left hand cupping the right; long guns by the fore-end.
/// </summary>
public static class WeaponModels
{
    private static readonly Color Black = new(0.07f, 0.07f, 0.08f);
    private static readonly Color Gunmetal = new(0.2f, 0.21f, 0.23f);
    private static readonly Color Steel = new(0.55f, 0.56f, 0.6f);
    private static readonly Color Wood = new(0.42f, 0.24f, 0.11f);
    private static readonly Color Olive = new(0.27f, 0.3f, 0.17f);
    private static readonly Color Brass = new(0.7f, 0.55f, 0.2f);
    private static readonly Color TankRed = new(0.62f, 0.14f, 0.08f);
    private static readonly Color Flame = new(1f, 0.55f, 0.1f);

    /// <summary>Left palm of the two-handed handgun grip: under the right hand, fingers round it.</summary>
    private static readonly Vector3 CuppedPalm = new(-0.03f, -0.06f, -0.13f);
    private static readonly Vector3 AcrossTheGrip = Vector3.Normalize(new Vector3(1f, 0.25f, 0f));

    /// <summary>Fingers of the fore-end hold: round the underside, up the right-hand side.</summary>
    private static readonly Vector3 UnderTheBarrel = Vector3.Normalize(new Vector3(1f, 0.5f, 0.15f));

    /// <summary>Every model, index = weapon class index.</summary>
    public static IReadOnlyList<WeaponModel> All { get; } =
    [
        Sniper(), Minigun(), Flamer(), Shotgun(), Rifle(), Pp90(), Revolver(), Pistole(), Desert(), Trusty44(),
    ];

    /// <summary>A long sniper rifle: heavy barrel with a muzzle brake, bolt, telescopic sight, wooden stock, bipod.</summary>
    private static WeaponModel Sniper() => new("sniper", new WeaponShape()
        .Box(Olive, new(0f, 0.06f, 0.12f), new(0.05f, 0.06f, 0.32f))
        .TubeZ(Black, 0f, 0.065f, 0.28f, 0.95f, 0.013f)
        .Box(Black, new(0f, 0.065f, 0.96f), new(0.04f, 0.03f, 0.06f))
        .TubeZ(Black, 0f, 0.135f, 0.02f, 0.3f, 0.022f, 8)
        .TubeZ(Black, 0f, 0.135f, 0.3f, 0.36f, 0.032f, 8)
        .TubeZ(Black, 0f, 0.135f, -0.05f, 0.02f, 0.028f, 8)
        .Box(Black, new(0f, 0.105f, 0.16f), new(0.015f, 0.02f, 0.03f))
        .Box(Steel, new(0.04f, 0.08f, 0.02f), new(0.05f, 0.012f, 0.012f))
        .Box(Olive, new(0f, -0.02f, -0.02f), new(0.03f, 0.1f, 0.04f), 15f)
        .Box(Olive, new(0f, 0.04f, -0.2f), new(0.045f, 0.07f, 0.3f))
        .Box(Olive, new(0f, 0.0f, -0.3f), new(0.04f, 0.06f, 0.14f))
        .Box(Black, new(0f, 0.05f, 0.5f), new(0.06f, 0.015f, 0.02f))
        .Box(Black, new(-0.028f, 0.0f, 0.52f), new(0.008f, 0.1f, 0.008f), -25f)
        .Box(Black, new(0.028f, 0.0f, 0.52f), new(0.008f, 0.1f, 0.008f), -25f),
        new(0f, 0.01f, 0.25f), UnderTheBarrel, 50);

    /// <summary>A belt-fed minigun: six barrels in a ring, clamps, the motor housing, a side ammunition box and its belt, a carry handle.</summary>
    private static WeaponModel Minigun()
    {
        var shape = new WeaponShape()
            .Box(Gunmetal, new(0f, 0.07f, 0.02f), new(0.12f, 0.12f, 0.26f))
            .TubeZ(Black, 0f, 0.07f, 0.15f, 0.2f, 0.06f, 8)
            .TubeZ(Black, 0f, 0.07f, 0.55f, 0.58f, 0.055f, 8)
            .Box(Gunmetal, new(0f, 0.17f, 0.05f), new(0.025f, 0.02f, 0.22f))
            .Box(Gunmetal, new(0f, 0.15f, -0.05f), new(0.02f, 0.05f, 0.02f))
            .Box(Gunmetal, new(0f, 0.15f, 0.15f), new(0.02f, 0.05f, 0.02f))
            .Box(Black, new(0f, -0.02f, -0.02f), new(0.03f, 0.09f, 0.04f), 10f)
            .Box(Olive, new(-0.12f, 0.03f, 0.02f), new(0.1f, 0.12f, 0.16f))
            .Box(Brass, new(-0.06f, 0.08f, 0.06f), new(0.05f, 0.025f, 0.05f));
        for (var i = 0; i < 6; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / 6f);
            shape.TubeZ(Black, 0.035f * cos, 0.07f + (0.035f * sin), 0.15f, 0.8f, 0.009f, 5);
        }

        return new("minigun", shape, new(0f, 0.0f, 0.25f), UnderTheBarrel, 440);
    }

    /// <summary>A flamethrower: the nozzle with its pilot flame, the body, and two fuel tanks with their hose.</summary>
    private static WeaponModel Flamer() => new("flamer", new WeaponShape()
        .Box(Gunmetal, new(0f, 0.06f, 0.12f), new(0.06f, 0.07f, 0.3f))
        .TubeZ(Black, 0f, 0.07f, 0.27f, 0.62f, 0.02f, 8)
        .TubeZ(Steel, 0f, 0.07f, 0.62f, 0.68f, 0.03f, 8)
        .Box(Flame, new(0f, 0.04f, 0.66f), new(0.02f, 0.02f, 0.03f))
        .Box(Black, new(0f, -0.02f, -0.01f), new(0.03f, 0.1f, 0.04f), 12f)
        .Box(Black, new(0f, 0.02f, 0.27f), new(0.03f, 0.08f, 0.04f), -10f)
        .TubeZ(TankRed, -0.05f, -0.03f, -0.1f, 0.22f, 0.045f, 8)
        .TubeZ(TankRed, 0.05f, -0.03f, -0.1f, 0.22f, 0.045f, 8)
        .Box(Steel, new(0f, -0.03f, 0.22f), new(0.16f, 0.03f, 0.02f))
        .Box(Black, new(0f, -0.06f, 0.26f), new(0.015f, 0.015f, 0.1f)),
        new(0f, -0.01f, 0.25f), UnderTheBarrel, null);

    /// <summary>A pump shotgun: barrel over its magazine tube, the wooden pump, receiver and stock.</summary>
    private static WeaponModel Shotgun() => new("shotgun", new WeaponShape()
        .Box(Black, new(0f, 0.06f, 0.08f), new(0.045f, 0.065f, 0.22f))
        .TubeZ(Black, 0f, 0.085f, 0.19f, 0.72f, 0.014f)
        .TubeZ(Gunmetal, 0f, 0.05f, 0.19f, 0.65f, 0.012f)
        .Box(Wood, new(0f, 0.05f, 0.28f), new(0.045f, 0.045f, 0.16f))
        .Box(Wood, new(0f, -0.02f, -0.02f), new(0.03f, 0.09f, 0.04f), 20f)
        .Box(Wood, new(0f, 0.02f, -0.2f), new(0.04f, 0.07f, 0.28f), -6f),
        new(0f, 0.01f, 0.26f), UnderTheBarrel, 442);

    /// <summary>An assault rifle: receiver with a carry rail, barrel and fore-end, curved magazine, pistol grip and stock.</summary>
    private static WeaponModel Rifle() => new("rifle", new WeaponShape()
        .Box(Olive, new(0f, 0.06f, 0.1f), new(0.045f, 0.065f, 0.3f))
        .Box(Black, new(0f, 0.1f, 0.1f), new(0.02f, 0.015f, 0.22f))
        .Box(Black, new(0f, 0.06f, 0.34f), new(0.05f, 0.055f, 0.2f))
        .TubeZ(Black, 0f, 0.065f, 0.44f, 0.66f, 0.01f)
        .Box(Black, new(0f, 0.1f, 0.42f), new(0.01f, 0.04f, 0.01f))
        .Box(Black, new(0f, -0.02f, 0.12f), new(0.03f, 0.08f, 0.05f), -10f)
        .Box(Black, new(0f, -0.08f, 0.15f), new(0.028f, 0.07f, 0.05f), -25f)
        .Box(Black, new(0f, -0.02f, -0.02f), new(0.03f, 0.09f, 0.04f), 15f)
        .Box(Olive, new(0f, 0.04f, -0.2f), new(0.04f, 0.07f, 0.26f))
        .Box(Black, new(0f, 0.02f, -0.34f), new(0.045f, 0.1f, 0.02f)),
        new(0f, 0.015f, 0.26f), UnderTheBarrel, 380);

    /// <summary>A compact machine pistol: boxy body, stubby barrel, long magazine ahead of the grip, folded stock.</summary>
    private static WeaponModel Pp90() => new("pp90", new WeaponShape()
        .Box(Black, new(0f, 0.05f, 0.07f), new(0.04f, 0.06f, 0.22f))
        .TubeZ(Gunmetal, 0f, 0.06f, 0.18f, 0.26f, 0.01f)
        .Box(Black, new(0f, -0.03f, 0.1f), new(0.025f, 0.12f, 0.035f))
        .Box(Black, new(0f, -0.02f, -0.01f), new(0.028f, 0.09f, 0.04f), 15f)
        .Box(Gunmetal, new(0f, 0.09f, 0.02f), new(0.045f, 0.012f, 0.2f))
        .Box(Gunmetal, new(0f, 0.085f, 0.14f), new(0.01f, 0.02f, 0.01f)),
        new(0f, -0.02f, 0.14f), UnderTheBarrel, 556);

    /// <summary>A big revolver: long heavy barrel with its rib, the drum, a steel frame and a wooden grip.</summary>
    private static WeaponModel Revolver() => new("revolver", new WeaponShape()
        .TubeZ(Steel, 0f, 0.065f, 0.05f, 0.27f, 0.013f)
        .Box(Steel, new(0f, 0.082f, 0.16f), new(0.01f, 0.01f, 0.22f))
        .TubeZ(Steel, 0f, 0.06f, 0.0f, 0.055f, 0.026f, 7)
        .Box(Steel, new(0f, 0.05f, -0.01f), new(0.024f, 0.05f, 0.06f))
        .Box(Wood, new(0f, -0.015f, -0.03f), new(0.028f, 0.09f, 0.04f), 20f),
        CuppedPalm, AcrossTheGrip, 44);

    /// <summary>A small pistol: short slide and frame, black.</summary>
    private static WeaponModel Pistole() => new("pistole", new WeaponShape()
        .Box(Black, new(0f, 0.055f, 0.045f), new(0.026f, 0.03f, 0.15f))
        .Box(Gunmetal, new(0f, 0.03f, 0.04f), new(0.022f, 0.02f, 0.12f))
        .Box(Black, new(0f, -0.015f, -0.01f), new(0.024f, 0.09f, 0.035f), 15f)
        .Box(Gunmetal, new(0f, 0.005f, 0.035f), new(0.006f, 0.02f, 0.03f)),
        CuppedPalm, AcrossTheGrip, 38);

    /// <summary>A heavy handgun: a tall, long polished slide with a triangular-bore look, chunky frame and grip.</summary>
    private static WeaponModel Desert() => new("desert", new WeaponShape()
        .Box(Steel, new(0f, 0.06f, 0.06f), new(0.034f, 0.04f, 0.22f))
        .Box(Steel, new(0f, 0.03f, 0.06f), new(0.03f, 0.025f, 0.18f))
        .Box(Black, new(0f, 0.06f, 0.172f), new(0.014f, 0.014f, 0.004f))
        .Box(Black, new(0f, -0.02f, -0.015f), new(0.032f, 0.1f, 0.045f), 15f),
        CuppedPalm, AcrossTheGrip, 44);

    /// <summary>An old revolver: a long thin barrel with a blade sight, a brass-framed drum and a curved wooden grip.</summary>
    private static WeaponModel Trusty44() => new("trusty44", new WeaponShape()
        .TubeZ(Gunmetal, 0f, 0.065f, 0.04f, 0.3f, 0.009f)
        .Box(Gunmetal, new(0f, 0.08f, 0.29f), new(0.004f, 0.012f, 0.012f))
        .TubeZ(Gunmetal, 0f, 0.06f, 0.0f, 0.05f, 0.024f, 7)
        .Box(Brass, new(0f, 0.05f, -0.015f), new(0.022f, 0.045f, 0.05f))
        .Box(Wood, new(0f, -0.005f, -0.035f), new(0.026f, 0.06f, 0.035f), 10f)
        .Box(Wood, new(0f, -0.05f, -0.05f), new(0.028f, 0.045f, 0.04f), 35f),
        CuppedPalm, AcrossTheGrip, 44);
}
