using Sectorfall.Platform.Core;

namespace Sectorfall.Platform.Animation;

/// <summary>
/// The skeleton shapes a world's controllers have bound, so that the second copy of a template and every later one
/// finds its shape's bindings made: binding then only walks the new copy's entities and takes its transforms.
/// Main thread only.
/// </summary>
internal sealed class SkeletonLayouts
{
    private readonly Dictionary<int, List<SkeletonLayout>> bySignature = [];

    /// <summary>The world's shapes, provided on first use.</summary>
    public static SkeletonLayouts Of(World world) =>
        world.TryGet<SkeletonLayouts>(out var layouts) ? layouts : world.Provide(new SkeletonLayouts());

    /// <summary>The known shape of the <paramref name="count"/> entities under <paramref name="root"/>, or null.</summary>
    public SkeletonLayout? Find(Entity root, int count, int signature)
    {
        if (bySignature.TryGetValue(signature, out var candidates))
        {
            foreach (var layout in candidates)
            {
                if (layout.Fits(root, count))
                {
                    return layout;
                }
            }
        }

        return null;
    }

    public void Add(SkeletonLayout layout)
    {
        if (!bySignature.TryGetValue(layout.Signature, out var candidates))
        {
            candidates = [];
            bySignature[layout.Signature] = candidates;
        }

        candidates.Add(layout);
    }
}
