using System.Numerics;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// One agent as the others see it when keeping apart: its ground point and the end of its path seen from above
/// (X, Z), its radius, how deep in a queue of arrived agents it stands (−1 while it is still walking), and whether
/// it stands still.
/// </summary>
internal readonly record struct CrowdMember(NavAgent Agent, Vector2 Position, float Radius, int QueueDepth, Vector2 End, bool Still);
