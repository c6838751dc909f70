using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>Writes down the force of every joint break its entity is told about.</summary>
internal sealed class BreakRecorder : Component, IJointBreak
{
    public List<float> Breaks { get; } = [];

    public void OnJointBreak(float breakForce) => Breaks.Add(breakForce);
}
