using Raylib_cs;
using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Desktop;

/// <summary>
/// Takes the window's events in at the start of every frame, before the input is read: the keys, buttons and pointer
/// the input device reports, the window's size and its close button. Goes with <see cref="DesktopFrameHost"/>, whose
/// frames do not take events in themselves. Main thread, window open.
/// </summary>
public sealed class WindowEvents : WorldSystem
{
    public override SystemOrder Order => SystemOrder.Window;

    protected internal override void OnFrameStart() => Raylib.PollInputEvents();
}
