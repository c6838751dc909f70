namespace Sectorfall.Platform.Core;

/// <summary>A component called once per frame, after physics and before animation.</summary>
public interface IFrameUpdate
{
    void OnFrame();
}
