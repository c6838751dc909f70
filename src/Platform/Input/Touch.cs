using System.Numerics;

namespace Sectorfall.Platform.Input;

/// <summary>
/// One finger in the current frame. Positions are screen pixels, origin bottom left, Y up; a mouse press with the
/// left button is finger 0. <see cref="DeltaPosition"/> is the movement since the previous frame.
/// </summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);
