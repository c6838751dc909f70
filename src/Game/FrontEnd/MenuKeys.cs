using Sectorfall.Game.GameData;
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Input;
using Sectorfall.Platform.Preferences;
using Sectorfall.Platform.Ui;

namespace Sectorfall.Game.FrontEnd;

/// <summary>
/// The menu from the keyboard: Up, Down and Tab move a focus frame over the buttons on screen, Enter presses the
/// focused one, Escape goes back to the title (or closes the loading screen's failure), and F11 or Alt+Enter switch
/// the stored full-screen setting.
/// </summary>
public sealed class MenuKeys : Component, IFrameUpdate
{
    public MainMenu? menu;

    /// <summary>The menu's canvas: its buttons are the ones navigated.</summary>
    public Entity? canvas;

    /// <summary>The button Enter presses; null until the keyboard moved the focus.</summary>
    private Button? focused;

    public void OnFrame()
    {
        var input = World.Get<Input>();
        var alt = input.GetKey(Key.LeftAlt) || input.GetKey(Key.RightAlt);
        if (input.GetKeyDown(Key.F11) || (alt && input.GetKeyDown(Key.Enter)))
        {
            var store = World.Get<PreferencesStore>();
            menu?.SetFullScreen(StoredKeys.FullScreen.Read(store) <= 0);
            return;
        }

        if (input.GetKeyDown(Key.Escape))
        {
            if (menu?.loadingScreen is { ShowsFailure: true } loading)
            {
                loading.Back();
            }
            else
            {
                menu?.ShowTitle();
            }

            return;
        }

        var step = input.GetKeyDown(Key.Down) || (input.GetKeyDown(Key.Tab) && !input.GetKey(Key.LeftShift)) ? 1
            : input.GetKeyDown(Key.Up) || (input.GetKeyDown(Key.Tab) && input.GetKey(Key.LeftShift)) ? -1 : 0;
        if (step != 0)
        {
            MoveFocus(step);
        }
        else if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.KeypadEnter)) && focused is { IsActiveAndEnabled: true } button)
        {
            button.Click();
        }
    }

    /// <summary>The buttons a player can press now: on an active, shown entity, interactable, on top (the loading screen's first).</summary>
    private List<Button> Reachable()
    {
        var loading = menu?.loadingScreen;
        var root = loading is { Entity.ActiveInHierarchy: true } ? loading.Entity : canvas;
        return root?.GetComponentsInChildren<Button>().Where(b => b.Interactable && b.Entity.ActiveInHierarchy && b.TargetImage is not null).ToList() ?? [];
    }

    private void MoveFocus(int step)
    {
        var buttons = Reachable();
        if (buttons.Count == 0)
        {
            return;
        }

        var at = focused is null ? -1 : buttons.IndexOf(focused);
        at = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : (at + step + buttons.Count) % buttons.Count;
        if (focused is not null)
        {
            focused.IsFocused = false;
        }

        focused = buttons[at];
        focused.IsFocused = true;
    }
}
