using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.FrontEnd;

/// <summary>Turns its entity about its up axis at a steady rate (the shop's showcase).</summary>
public sealed class Turntable : Component, IFrameUpdate
{
    /// <summary>Degrees per second of real time (the menu may run with any time scale).</summary>
    public float DegreesPerSecond { get; set; } = 40f;

    public void OnFrame() =>
        Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, DegreesPerSecond * Time.UnscaledDeltaTime * MathF.PI / 180f) * Transform.LocalRotation;
}
