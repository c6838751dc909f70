using System.Numerics;

namespace Sectorfall.Platform.Input;

/// <summary>A finger on a touch screen as a device reports it: its identifier and position in pixels (origin bottom left, Y up).</summary>
public readonly record struct RawTouch(int FingerId, Vector2 Position);
