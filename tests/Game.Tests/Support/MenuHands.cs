using Sectorfall.Game.FrontEnd;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.Tests.Support;

/// <summary>A player's hands on a game's main menu: finds its controls by name and clicks them with the real pointer.</summary>
public sealed class MenuHands
{
    private readonly World world;
    private readonly ScriptedInputDevice device;
    private readonly Action step;

    /// <param name="step">Runs one frame; one step of the game's World when null.</param>
    public MenuHands(World world, ScriptedInputDevice device, Action? step = null)
    {
        this.world = world;
        this.device = device;
        this.step = step ?? (() => world.Step(1f / 60));
    }

    public MenuHands(GameWorld game, Action? step = null)
        : this(game.World, game.Device, step)
    {
    }

    public MainMenu Menu => world.Scenes.Active.FindComponent<MainMenu>() ?? throw new InvalidOperationException("No main menu is running.");

    /// <summary>Loads the menu scene afresh (as coming back from a level does) and runs its first frame.</summary>
    public MainMenu Reopen()
    {
        world.Scenes.Load(0);
        step();
        return Menu;
    }

    /// <summary>The shown control of that entity name.</summary>
    public T Find<T>(string name)
        where T : Selectable =>
        world.Scenes.Active.AllEntities().FirstOrDefault(e => e.Name == name && e.ActiveInHierarchy)?.GetComponent<T>()
        ?? throw new InvalidOperationException($"No shown {typeof(T).Name} named '{name}'.");

    public Button Button(string name) => Find<Button>(name);

    /// <summary>Moves the mouse over the control's centre, presses the left button for a frame and lets go.</summary>
    public void Click(Selectable control)
    {
        var (min, size) = control.Rect.ScreenBounds();
        device.MovePointerTo(min + (size / 2));
        step();
        device.SetPointerButton(PointerButton.Left, true);
        step();
        device.SetPointerButton(PointerButton.Left, false);
        step();
    }

    public void Click(string name) => Click(Button(name));
}
