using Sectorfall.Platform.Desktop;

namespace Sectorfall.Bench.Rendering;

/// <summary>A frame host layer that runs a bench's own drawing.</summary>
internal sealed class DrawnLayer(Action<int, int> draw) : IDesktopLayer
{
    public void Draw(int width, int height) => draw(width, height);
}
