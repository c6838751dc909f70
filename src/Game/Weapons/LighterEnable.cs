using Sectorfall.Platform.Core;
using Sectorfall.Platform.Rendering;

namespace Sectorfall.Game.Weapons;

/// <summary>A lamp that is lit only in night levels: the level sets <see cref="isEnabled"/> from its night flag at load.</summary>
public sealed class LighterEnable : Component
{
    private static readonly ClassValue<bool> IsEnabledValue = new(false);

    /// <summary>The light on this entity.</summary>
    public Light? lightSource;

    /// <summary>True in night levels.</summary>
    public static bool isEnabled
    {
        get => IsEnabledValue.Value;
        set => IsEnabledValue.Value = value;
    }

    protected override void OnEnabled()
    {
        if (Light() is { } light)
        {
            light.Range = 100f;
            light.Intensity = 0.8f;
        }
    }

    protected override void OnStart() => Light();

    /// <summary>Takes the light on this entity and lights it only at night.</summary>
    private Light? Light()
    {
        lightSource = GetComponent<Light>();
        if (lightSource is not null)
        {
            lightSource.Enabled = isEnabled;
        }

        return lightSource;
    }
}
