namespace Sectorfall.Platform.Core;

/// <summary>The per-frame callbacks a scene keeps lists for.</summary>
internal enum CallbackKind
{
    Frame,
    LateFrame,
    PhysicsStep,
}
