using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Player;

/// <summary>
/// Turns a scene camera by an angle that grows with the screen's aspect ratio, and eases it between that rest
/// rotation and a turned-away one while <see cref="isRotate"/> is set.
/// </summary>
public sealed class CameraCorrection : Component, IFrameUpdate
{
    public Quaternion defRotation = Quaternion.Identity;

    /// <summary>The turned-away rotation, Euler degrees.</summary>
    public Vector3 eulerRotated;

    /// <summary>Set by the scene to swing the camera to <see cref="eulerRotated"/>.</summary>
    public bool isRotate;

    /// <summary>Screen aspect ratio, long side over short side.</summary>
    public float ratio = 1f;

    public void OnFrame()
    {
        var target = isRotate ? GameMath.Euler(eulerRotated) : defRotation;
        Transform.Rotation = Quaternion.Normalize(GameMath.Lerp(Transform.Rotation, target, 7f * Time.DeltaTime));
    }

    protected override void OnStart()
    {
        var screen = RenderWorld.Of(World).ScreenSize;
        ratio = screen.X / screen.Y;
        Log.Info("Ratio: " + ratio);
        if (ratio < 1f)
        {
            ratio = screen.Y / screen.X;
        }

        Transform.Rotation *= GameMath.Euler(0f, 14f * ratio, 0f);
        defRotation = Transform.Rotation;
        eulerRotated = GameMath.ToEuler(defRotation) - new Vector3(0f, 17f * ratio, 0f);
    }
}
