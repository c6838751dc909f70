/*
 * Tells the two hands apart; a default value means Left.
 */
namespace Sectorfall.Platform.Animation;

public enum HandSide
{
    Left,
    Right,
}
