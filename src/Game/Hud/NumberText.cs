using System.Globalization;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Hud;

/// <summary>
/// A text that shows a whole number in a fixed format ("D3" for at least three digits), rewritten only when the number
/// changes, so that a display whose numbers hold still allocates nothing from frame to frame.
/// </summary>
public sealed class NumberText(Text text, string format = "D")
{
    private int? shown;

    public void Show(int value)
    {
        if (shown == value)
        {
            return;
        }

        shown = value;
        text.Value = value.ToString(format, CultureInfo.InvariantCulture);
    }
}
