namespace Sectorfall.Game.Zombies;

/// <summary>The zombie's blood effects, by their index in its list of blood templates.</summary>
public enum BloodKind
{
    /// <summary>Sprays on through the body; removed after 1.5 s.</summary>
    ForwardSpray = 0,

    /// <summary>A head bursting.</summary>
    HeadBurst = 1,

    /// <summary>Sprays back towards the shooter; removed after 1.5 s.</summary>
    BackSpray = 2,

    /// <summary>A large burst, at most once a second per zombie.</summary>
    Burst = 4,

    /// <summary>Blood running from a wound or stump, attached to it.</summary>
    Flow = 5,

    /// <summary>A limb's light spray; removed after 1.5 s.</summary>
    LightSpray = 6,

    /// <summary>Gore on a gut piece or a torn-off lower leg, attached to it.</summary>
    Gore = 8,
}
