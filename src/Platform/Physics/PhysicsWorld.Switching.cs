namespace Sectorfall.Platform.Physics;

/// <summary>
/// Bodies switched into or out of the simulation (<see cref="Body.IsSimulated"/>) are rebuilt together, once each, when
/// the physics world is next asked or stepped: a ragdoll switching on all its limbs, or a corpse switching them off,
/// pays for each body once, and a body switched on and off again in between is rebuilt only once. Everything that could
/// see the difference applies the switches first: every query, every step, a body's velocity, pose, sleep, forces and
/// freezing, a body, collider or joint coming or a body or joint going, and the world's counts. The bodies are rebuilt
/// in the order of their last switches, so the simulation meets them in the same order as if each had been rebuilt at
/// once. What is left out is work whose result the rebuild would throw away: a collider leaving a switched body (a
/// falling zombie's striking hands) leaves without having been moved across first.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Each switch with its number; a body's entries before its last switch are passed over.
    private readonly List<(Body Body, int Switch)> switched = [];
    private int switches;
    private bool applyingSwitches;

    /// <summary>A body in the physics world was switched into or out of the simulation: it is rebuilt when the world is next asked.</summary>
    internal void Switched(Body body)
    {
        body.Switch = ++switches;
        switched.Add((body, body.Switch));
    }

    /// <summary>Rebuilds every body switched since the last time, each once, in the order of their last switches.</summary>
    internal void ApplySwitches()
    {
        if (switched.Count == 0 || applyingSwitches)
        {
            return;
        }

        applyingSwitches = true;
        try
        {
            for (var i = 0; i < switched.Count; i++)
            {
                var (body, number) = switched[i];
                if (body.Switch != number)
                {
                    continue;
                }

                body.Switch = 0;
                if (body.IsInPhysics)
                {
                    Rebuild(body);
                }
            }
        }
        finally
        {
            switched.Clear();
            applyingSwitches = false;
        }
    }
}
