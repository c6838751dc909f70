using Sectorfall.Platform.Core;

namespace Sectorfall.Game.Player;

/// <summary>
/// A bar floating in the world, filled from its left end to <see cref="Value"/>: the fill piece (a child entity
/// <see cref="fill"/>, one metre wide at full value, centred on this entity) shrinks towards the left.
/// </summary>
public sealed class FloatingBar : Component
{
    public Entity? fill;

    /// <summary>Width of the full bar, metres.</summary>
    public float width = 0.6f;

    private float value = 1f;

    /// <summary>The fill, 0 to 1.</summary>
    public float Value
    {
        get => value;
        set
        {
            this.value = GameMath.Clamp01(value);
            if (fill is not null)
            {
                var shown = MathF.Max(this.value, 1e-3f) * width;
                fill.Transform.LocalScale = fill.Transform.LocalScale with { X = shown };
                fill.Transform.LocalPosition = fill.Transform.LocalPosition with { X = (shown - width) / 2f };
            }
        }
    }
}
