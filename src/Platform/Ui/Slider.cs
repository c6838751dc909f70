using System.Numerics;

namespace Sectorfall.Platform.Ui;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the widget
/// from left (minimum) to right. The optional <see cref="FillRect"/> stretches from the left edge to the value and
/// the optional <see cref="HandleRect"/> sits at the value.
/// </summary>
public sealed class Slider : Selectable
{
    private float value;

    public float MinValue { get; set; }

    public float MaxValue { get; set; } = 1f;

    /// <summary>Rounds the value to whole numbers.</summary>
    public bool WholeNumbers { get; set; }

    public UiRect? FillRect { get; set; }

    public UiRect? HandleRect { get; set; }

    /// <summary>Always within the range; setting it raises <see cref="Changed"/> when it changes.</summary>
    public float Value
    {
        get => value;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue
    {
        get => MaxValue > MinValue ? (value - MinValue) / (MaxValue - MinValue) : 0f;
        set => Value = MinValue + ((MaxValue - MinValue) * Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<float>? Changed;

    public void SetValueWithoutNotify(float newValue) => Set(newValue, notify: false);

    protected override void OnPress(Vector2 screen) => NormalizedValue = Rect.ScreenToNormalized(screen).X;

    protected override void OnDrag(Vector2 screen, Vector2 delta) => OnPress(screen);

    private void Set(float newValue, bool notify)
    {
        var low = MathF.Min(MinValue, MaxValue);
        var high = MathF.Max(MinValue, MaxValue);
        var clamped = Math.Clamp(WholeNumbers ? MathF.Round(newValue) : newValue, low, high);
        var changed = clamped != value;
        value = clamped;
        PlaceParts();
        if (changed && notify)
        {
            Changed?.Invoke(clamped);
        }
    }

    private void PlaceParts()
    {
        var fraction = NormalizedValue;
        if (FillRect is { } fill)
        {
            fill.AnchorMin = new Vector2(0f, fill.AnchorMin.Y);
            fill.AnchorMax = new Vector2(fraction, fill.AnchorMax.Y);
        }

        if (HandleRect is { } handle)
        {
            handle.AnchorMin = new Vector2(fraction, handle.AnchorMin.Y);
            handle.AnchorMax = new Vector2(fraction, handle.AnchorMax.Y);
        }
    }
}
