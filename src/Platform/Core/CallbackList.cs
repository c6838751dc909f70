/*
 * Keeps components in a list and stores each one's index in the component's own CallbackSlots, so
 * Add can spot a duplicate and Remove can find the entry without a search. The kind selects which
 * slot field is used, so a component must not be in two lists of the same kind. Compact closes the
 * holes and rewrites the indices, and runs only when no walk is in progress.
 */
namespace Sectorfall.Platform.Core;

/// <summary>
/// The components of a scene that asked for one per-frame callback, in the order they started.
/// Removal during a walk leaves a hole that is closed after the walk, so the walk never skips or repeats anyone.
/// </summary>
internal sealed class CallbackList
{
    private readonly List<Component?> items = [];
    private readonly CallbackKind kind;
    private int holes;
    /// <summary>
    /// Depth of nested walks rather than a flag: a callback may start another walk of this list,
    /// and an inner one must not compact under the outer one's index.
    /// </summary>
    private int walking;

    public CallbackList(CallbackKind kind)
    {
        this.kind = kind;
    }

    public int Count => items.Count - holes;

    public void Add(Component component)
    {
        ref var slot = ref SlotOf(component);
        if (slot >= 0)
        {
            return;
        }

        // Writes through the reference into the component; the count before the add is the index
        // it is about to get.
        slot = items.Count;
        items.Add(component);
    }

    public void Remove(Component component)
    {
        ref var slot = ref SlotOf(component);
        if (slot < 0)
        {
            return;
        }

        items[slot] = null;
        slot = -1;
        holes++;
        if (walking == 0)
        {
            Compact();
        }
    }

    /// <summary>Calls every component listed when the walk began; those removed meanwhile are skipped.</summary>
    public void Walk<TCall>(TCall call, Log log, FrameProfile profile)
        where TCall : struct, ICallbackCall
    {
        walking++;
        try
        {
            // Components added by a callback land past this count and wait for the next walk. The
            // list cannot shrink below it meanwhile, since compaction waits too.
            var count = items.Count;
            for (var i = 0; i < count; i++)
            {
                var component = items[i];
                if (component is null)
                {
                    continue;
                }

                var start = profile.BeginPart();
                try
                {
                    call.Invoke(component);
                }
                catch (Exception exception)
                {
                    log.Fault(exception, component.Where(call.Name));
                }

                profile.EndPart(component.GetType(), call.Name, start);
            }
        }
        finally
        {
            walking--;
        }

        if (walking == 0 && holes > 0)
        {
            Compact();
        }
    }

    private void Compact()
    {
        // Live entries slide down in order: [A, null, C] becomes [A, C], and C's slot changes from
        // 2 to 1.
        var write = 0;
        for (var read = 0; read < items.Count; read++)
        {
            var component = items[read];
            if (component is null)
            {
                continue;
            }

            items[write] = component;
            SlotOf(component) = write;
            write++;
        }

        items.RemoveRange(write, items.Count - write);
        holes = 0;
    }

    private ref int SlotOf(Component component)
    {
        switch (kind)
        {
            case CallbackKind.Frame:
                return ref component.Slots.Frame;
            case CallbackKind.LateFrame:
                return ref component.Slots.LateFrame;
            default:
                return ref component.Slots.PhysicsStep;
        }
    }
}
