using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Platform.Tests.Physics;

/// <summary>Writes down every trigger report its entity gets, as "Enter Other", "Stay Other", "Exit Other".</summary>
internal sealed class TriggerRecorder : Component, ITriggerEnter, ITriggerStay, ITriggerExit
{
    public List<string> Reports { get; } = [];

    public void OnTriggerEnter(Collider other) => Reports.Add($"Enter {other.Entity.Name}");

    public void OnTriggerStay(Collider other) => Reports.Add($"Stay {other.Entity.Name}");

    public void OnTriggerExit(Collider other) => Reports.Add($"Exit {other.Entity.Name}");

    /// <summary>The reports with runs of the same one folded into one: "Enter B", "Stay B", "Exit B".</summary>
    public List<string> Folded() => Reports.Where((r, i) => i == 0 || Reports[i - 1] != r).ToList();
}
