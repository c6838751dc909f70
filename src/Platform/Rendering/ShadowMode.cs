namespace Sectorfall.Platform.Rendering;

/// <summary>Whether a renderer casts sun shadows, and whether it is drawn itself.</summary>
public enum ShadowMode
{
    /// <summary>Drawn, casts no shadow.</summary>
    Off,

    /// <summary>Drawn and casts a shadow.</summary>
    On,

    /// <summary>Not drawn; only its shadow shows.</summary>
    ShadowsOnly,
}
