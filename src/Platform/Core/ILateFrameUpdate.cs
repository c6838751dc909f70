namespace Sectorfall.Platform.Core;

/// <summary>A component called once per frame after every per-frame update and the animation (cameras, character movement).</summary>
public interface ILateFrameUpdate
{
    void OnLateFrame();
}
