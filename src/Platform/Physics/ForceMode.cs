namespace Sectorfall.Platform.Physics;

/// <summary>How an amount given to <see cref="Body.AddForce(System.Numerics.Vector3, ForceMode)"/> changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>Newtons, acting over one physics step.</summary>
    Force,

    /// <summary>Metres per second squared, acting over one physics step whatever the mass.</summary>
    Acceleration,

    /// <summary>Newton-seconds, at once.</summary>
    Impulse,

    /// <summary>Metres per second, at once, whatever the mass.</summary>
    VelocityChange,
}
