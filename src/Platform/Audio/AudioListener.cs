using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Audio;

/// <summary>The ears of the scene: spatial sources are heard from this entity's position and facing.</summary>
public sealed class AudioListener : Component
{
    protected override void OnEnabled() => World.Get<AudioSystem>().AddListener(this);

    protected override void OnDisabled() => World.Get<AudioSystem>().RemoveListener(this);
}
