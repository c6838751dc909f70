namespace Sectorfall.Game.Player;

/// <summary>Which look angles the pointer drives; characters use <see cref="MouseXAndY"/>.</summary>
public enum RotationAxes
{
    MouseXAndY = 0,
    MouseX = 1,
    MouseY = 2,
}
