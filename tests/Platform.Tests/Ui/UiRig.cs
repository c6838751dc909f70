using System.Numerics;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Platform.Tests.Ui;

/// <summary>A World with a scripted input device, the widget system and one canvas, stepped like the game.</summary>
internal sealed class UiRig : IDisposable
{
    public UiRig(int width = 1280, int height = 720)
    {
        Device.SetScreen(width, height);
        Input = World.Provide(new Platform.Input.Input(Device));
        Ui = World.Provide(new UiSystem());
        World.Step(1f / 60);
        Canvas = UiFactory.Canvas(World.Scenes.Active, "Canvas");
    }

    public World World { get; } = new();

    public ScriptedInputDevice Device { get; } = new();

    public Platform.Input.Input Input { get; }

    public UiSystem Ui { get; }

    public Canvas Canvas { get; }

    public Entity Root => Canvas.Entity;

    public void Step() => World.Step(1f / 60);

    /// <summary>Presses the left mouse button at a screen point for a frame, then releases it at <paramref name="releaseAt"/> (default: the same point).</summary>
    public void Click(Vector2 at, Vector2? releaseAt = null)
    {
        Device.MovePointerTo(at);
        Device.SetPointerButton(PointerButton.Left, true);
        Step();
        Device.MovePointerTo(releaseAt ?? at);
        Step();
        Device.SetPointerButton(PointerButton.Left, false);
        Step();
    }

    public void Dispose() => World.Dispose();
}
