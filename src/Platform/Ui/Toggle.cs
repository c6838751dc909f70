namespace Sectorfall.Platform.Ui;

/// <summary>
/// An on/off switch that flips when clicked. <see cref="Checkmark"/> is shown while on. In a <see cref="Group"/>
/// turning one on turns the others off.
/// </summary>
public sealed class Toggle : Selectable
{
    private ToggleGroup? group;
    private Widget? checkmark;

    public bool IsOn
    {
        get;
        set
        {
            if (field == value)
            {
                return;
            }

            field = value;
            ShowCheckmark();
            if (value)
            {
                group?.TurnedOn(this);
            }

            Changed?.Invoke(value);
        }
    }

    public ToggleGroup? Group
    {
        get => group;
        set
        {
            group?.Remove(this);
            group = value;
            group?.Add(this);
            if (IsOn)
            {
                group?.TurnedOn(this);
            }
        }
    }

    /// <summary>The widget shown while the toggle is on (its entity is switched on and off).</summary>
    public Widget? Checkmark
    {
        get => checkmark;
        set
        {
            checkmark = value;
            ShowCheckmark();
        }
    }

    /// <summary>Raised with the new state whenever <see cref="IsOn"/> changes.</summary>
    public event Action<bool>? Changed;

    /// <summary>Sets the state without raising <see cref="Changed"/> (loading settings into a window).</summary>
    public void SetIsOnWithoutNotify(bool on)
    {
        var handlers = Changed;
        Changed = null;
        IsOn = on;
        Changed = handlers;
    }

    protected override void OnClick()
    {
        if (IsOn && group is { AllowSwitchOff: false })
        {
            return;
        }

        IsOn = !IsOn;
    }

    private void ShowCheckmark() => checkmark?.Entity.SetActive(IsOn);
}
