/*
 * Adds enter, stay and exit reports into one number, so it tells how many calls arrived, not how
 * many colliders touched the zone.
 */
using Sectorfall.Platform.Core;
using Sectorfall.Platform.Physics;

namespace Sectorfall.Bench.Physics;

/// <summary>Counts the trigger reports its entity gets.</summary>
internal sealed class BenchTriggerCounter : Component, ITriggerEnter, ITriggerStay, ITriggerExit
{
    public int Reports { get; private set; }

    public void OnTriggerEnter(Collider other) => Reports++;

    public void OnTriggerStay(Collider other) => Reports++;

    public void OnTriggerExit(Collider other) => Reports++;
}
