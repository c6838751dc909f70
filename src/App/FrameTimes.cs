namespace Sectorfall.App;

/// <summary>The real time of every frame of a run as the App measured it, in milliseconds.</summary>
public sealed class FrameTimes
{
    private readonly List<double> milliseconds = [];
    private bool sorted = true;

    public int Count => milliseconds.Count;

    public double Max => Percentile(1.0);

    public void Add(float seconds)
    {
        milliseconds.Add(seconds * 1000.0);
        sorted = false;
    }

    /// <summary>The frame time that <paramref name="fraction"/> of the frames do not exceed (nearest rank); 0 without frames.</summary>
    public double Percentile(double fraction)
    {
        if (milliseconds.Count == 0)
        {
            return 0;
        }

        if (!sorted)
        {
            milliseconds.Sort();
            sorted = true;
        }

        var rank = (int)Math.Ceiling(fraction * milliseconds.Count);
        return milliseconds[Math.Clamp(rank - 1, 0, milliseconds.Count - 1)];
    }
}
