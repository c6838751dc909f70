using System.Numerics;

namespace Sectorfall.Platform.Navigation;

/// <summary>
/// A* over the regions, then the corridor of portals pulled tight (the funnel) into as few corners as the walls
/// allow. Everything it works in is allocated once per walkable area and reused, so a query makes no garbage.
/// Main thread only: one query at a time.
/// </summary>
internal sealed class PathFinder
{
    /// <summary>
    /// The straight-line estimate counts this much over the true distance: A* then heads for the goal and opens a
    /// fraction of the regions, for paths a few per cent longer at most (pulled tight afterwards anyway).
    /// </summary>
    private const float HeuristicWeight = 1.5f;

    private readonly RegionGraph graph;
    private readonly SearchNode[] nodes;
    private readonly HeapEntry[] heap;
    private readonly Step[] steps;
    private readonly List<int> corridor = [];
    private readonly List<Vector3> lefts = [];
    private readonly List<Vector3> rights = [];
    private int heapCount;
    private int query;

    public PathFinder(RegionGraph graph)
    {
        this.graph = graph;
        nodes = new SearchNode[graph.RegionCount];
        heap = new HeapEntry[graph.RegionCount];
        steps = new Step[graph.LinkTarget.Length];
        for (var l = 0; l < steps.Length; l++)
        {
            steps[l] = new Step(graph.LinkTarget[l], graph.LinkMiddle[l]);
        }
    }

    /// <summary>
    /// Writes the corners from <paramref name="start"/> in <paramref name="startRegion"/> to <paramref name="end"/> in
    /// <paramref name="endRegion"/> into <paramref name="path"/>. Returns false (path left with the corners to the
    /// region nearest the end) when the end region cannot be reached.
    /// </summary>
    public bool Find(int startRegion, Vector3 start, int endRegion, Vector3 end, NavPath path)
    {
        var reached = Search(startRegion, start, endRegion, end, out var last);
        var goal = reached ? end : nodes[last].Entry;
        corridor.Clear();
        for (var r = last; nodes[r].CameThrough != -1; r = FromRegion(nodes[r].CameThrough))
        {
            corridor.Add(nodes[r].CameThrough);
        }

        corridor.Reverse();
        PullTight(start, goal, path);
        return reached;
    }

    private bool Search(int startRegion, Vector3 start, int endRegion, Vector3 end, out int last)
    {
        query++;
        heapCount = 0;
        Open(startRegion, 0f, HeuristicWeight * Vector3.Distance(start, end), start, -1);
        last = startRegion;
        var bestEstimate = float.MaxValue;
        var linkStart = graph.LinkStart;
        while (heapCount > 0)
        {
            var current = Pop();
            ref var node = ref nodes[current];
            node.Closed = true;
            var toEnd = node.Estimate - node.Cost;
            if (toEnd < bestEstimate)
            {
                bestEstimate = toEnd;
                last = current;
            }

            if (current == endRegion)
            {
                last = current;
                return true;
            }

            var cost = node.Cost;
            var from = node.Entry;
            for (var l = linkStart[current]; l < linkStart[current + 1]; l++)
            {
                var step = steps[l];
                ref var next = ref nodes[step.Target];
                var known = next.SeenIn == query;
                if (known && next.Closed)
                {
                    continue;
                }

                var g = cost + Vector3.Distance(from, step.Through);
                if (!known || g < next.Cost)
                {
                    Open(step.Target, g, g + (HeuristicWeight * Vector3.Distance(step.Through, end)), step.Through, l);
                }
            }
        }

        return false;
    }

    /// <summary>The region a link leaves from: links are stored under their region, so find it by range.</summary>
    private int FromRegion(int link)
    {
        var starts = graph.LinkStart;
        var low = 0;
        var high = graph.RegionCount - 1;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (starts[middle] <= link)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return low;
    }

    /// <summary>The funnel: keeps the tightest left and right edges seen from the last corner, and adds a corner where they cross.</summary>
    private void PullTight(Vector3 start, Vector3 end, NavPath path)
    {
        lefts.Clear();
        rights.Clear();
        lefts.Add(start);
        rights.Add(start);
        foreach (var link in corridor)
        {
            lefts.Add(graph.LinkLeft[link]);
            rights.Add(graph.LinkRight[link]);
        }

        lefts.Add(end);
        rights.Add(end);
        path.Add(start);
        var apex = start;
        var left = start;
        var right = start;
        var leftIndex = 0;
        var rightIndex = 0;
        for (var i = 1; i < lefts.Count; i++)
        {
            var newLeft = lefts[i];
            var newRight = rights[i];
            if (Cross(apex, right, newRight) >= 0f)
            {
                if (SameXZ(apex, right) || Cross(apex, left, newRight) < 0f)
                {
                    right = newRight;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(path, left);
                    apex = left;
                    i = leftIndex;
                    right = left = apex;
                    rightIndex = leftIndex;
                    continue;
                }
            }

            if (Cross(apex, left, newLeft) <= 0f)
            {
                if (SameXZ(apex, left) || Cross(apex, right, newLeft) > 0f)
                {
                    left = newLeft;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(path, right);
                    apex = right;
                    i = rightIndex;
                    right = left = apex;
                    leftIndex = rightIndex;
                }
            }
        }

        AddCorner(path, end);
    }

    /// <summary>Counter-clockwise turn from a→b to a→c, seen from above with X as the first and Z as the second axis.</summary>
    private static float Cross(Vector3 a, Vector3 b, Vector3 c) =>
        ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));

    private static bool SameXZ(Vector3 a, Vector3 b) => MathF.Abs(a.X - b.X) < 1e-5f && MathF.Abs(a.Z - b.Z) < 1e-5f;

    private static void AddCorner(NavPath path, Vector3 corner)
    {
        if (!SameXZ(path.Corners[^1], corner))
        {
            path.Add(corner);
        }
    }

    private void Open(int region, float g, float f, Vector3 through, int link)
    {
        ref var node = ref nodes[region];
        var known = node.SeenIn == query;
        node.SeenIn = query;
        node.Closed = false;
        node.Cost = g;
        node.Estimate = f;
        node.Entry = through;
        node.CameThrough = link;
        if (!known)
        {
            node.HeapSlot = heapCount++;
        }

        SiftUp(node.HeapSlot, new HeapEntry(f, region));
    }

    private int Pop()
    {
        var top = heap[0].Region;
        heapCount--;
        if (heapCount > 0)
        {
            SiftDown(heap[heapCount]);
        }

        return top;
    }

    private void SiftUp(int slot, HeapEntry item)
    {
        while (slot > 0)
        {
            var parent = (slot - 1) / 2;
            if (heap[parent].Key <= item.Key)
            {
                break;
            }

            Place(heap[parent], slot);
            slot = parent;
        }

        Place(item, slot);
    }

    private void SiftDown(HeapEntry item)
    {
        var slot = 0;
        while (true)
        {
            var child = (slot * 2) + 1;
            if (child >= heapCount)
            {
                break;
            }

            if (child + 1 < heapCount && heap[child + 1].Key < heap[child].Key)
            {
                child++;
            }

            if (heap[child].Key >= item.Key)
            {
                break;
            }

            Place(heap[child], slot);
            slot = child;
        }

        Place(item, slot);
    }

    private void Place(HeapEntry entry, int slot)
    {
        heap[slot] = entry;
        nodes[entry.Region].HeapSlot = slot;
    }

    /// <summary>A region's search state, kept together so one query touches one place per region.</summary>
    private struct SearchNode
    {
        public float Cost;
        public float Estimate;
        public Vector3 Entry;
        public int CameThrough;
        public int HeapSlot;
        public int SeenIn;
        public bool Closed;
    }

    /// <summary>An open region with its estimate beside it, so the heap compares without looking elsewhere.</summary>
    private readonly record struct HeapEntry(float Key, int Region);

    /// <summary>A link as the search walks it: the region it leads to and the middle of its portal.</summary>
    private readonly record struct Step(int Target, Vector3 Through);
}
