using System.Numerics;
using Sectorfall.Platform.Core;

namespace Sectorfall.Game.FrontEnd;

/// <summary>Swings the menu's camera slowly to and fro over the survivors' base, so the backdrop lives.</summary>
public sealed class MenuCameraDrift : Component, IFrameUpdate
{
    public Vector3 Eye { get; set; } = new(-18f, 9f, -30f);

    public Vector3 LookAt { get; set; } = new(0f, 1.5f, 0f);

    /// <summary>Metres of sideways swing either way.</summary>
    public float Swing { get; set; } = 6f;

    /// <summary>Seconds of one swing there and back.</summary>
    public float Period { get; set; } = 40f;

    public void OnFrame()
    {
        var phase = MathF.Sin(Time.UnscaledTime * MathF.Tau / Period);
        var eye = Eye + new Vector3(Swing * phase, 0f, 0f);
        Transform.Position = eye;
        Transform.Rotation = GameMath.LookRotation(LookAt - eye, Vector3.UnitY);
    }
}
