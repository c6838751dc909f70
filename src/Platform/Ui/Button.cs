namespace Sectorfall.Platform.Ui;

/// <summary>Raises <see cref="Clicked"/> when a finger goes down and comes up on it while it is interactable.</summary>
public sealed class Button : Selectable
{
    public event Action? Clicked;

    /// <summary>Acts as if clicked (for keyboard shortcuts and tests); does nothing while not interactable.</summary>
    public void Click()
    {
        if (Interactable)
        {
            OnClick();
        }
    }

    protected override void OnClick() => Clicked?.Invoke();
}
