using Sectorfall.Platform.Ui;

namespace Sectorfall.Platform.Desktop.Ui;

/// <summary>Draws the World's widgets as a layer of the frame host, on top of the 3D scene.</summary>
public sealed class WidgetLayer(UiSystem ui, RaylibUiPainter painter) : IDesktopLayer
{
    public void Draw(int width, int height) => painter.Draw(ui);
}
