namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>
/// One view's streamed state as slots, each a kind and a whole number (texts apart): what its owner wrote this send,
/// or a whole state both ends keep as the base that the following changes are counted from. Reused, never shrunk.
/// </summary>
internal sealed class StreamedValues
{
    /// <summary>The most slots one view streams (a 3-vector takes three).</summary>
    public const int MaxSlots = 255;

    private SlotKind[] kinds = new SlotKind[16];
    private long[] values = new long[16];
    private string?[] texts = new string?[16];

    public int Count { get; private set; }

    /// <summary>True while these values are a whole state both ends know (a base).</summary>
    public bool IsKnown { get; set; }

    /// <summary>The send that made this base, as the wire numbers it (0 to 127).</summary>
    public byte Sequence { get; set; }

    /// <summary>The player number of the client whose whole state this base is.</summary>
    public int Sender { get; set; }

    /// <summary>A base's owner: sends left before it is sent whole again.</summary>
    public int WholeDue { get; set; }

    public SlotKind KindAt(int slot) => kinds[slot];

    public long ValueAt(int slot) => values[slot];

    public string TextAt(int slot) => texts[slot] ?? "";

    public void Clear() => Count = 0;

    /// <summary>Forgets the base: the next send is whole.</summary>
    public void Forget() => IsKnown = false;

    public void Add(SlotKind kind, long value, string? text = null)
    {
        if (Count == MaxSlots)
        {
            throw new InvalidOperationException($"A view streams at most {MaxSlots} slots.");
        }

        if (Count == values.Length)
        {
            Array.Resize(ref kinds, Count * 2);
            Array.Resize(ref values, Count * 2);
            Array.Resize(ref texts, Count * 2);
        }

        kinds[Count] = kind;
        values[Count] = value;
        texts[Count] = text;
        Count++;
    }

    public void Set(int slot, long value, string? text = null)
    {
        values[slot] = value;
        texts[slot] = text;
    }

    /// <summary>True when the slot holds something else than the same slot of <paramref name="other"/>.</summary>
    public bool Differs(int slot, StreamedValues other) =>
        values[slot] != other.values[slot] || (kinds[slot] == SlotKind.Text && !string.Equals(texts[slot], other.texts[slot], StringComparison.Ordinal));

    public bool SameKinds(StreamedValues other) =>
        Count == other.Count && kinds.AsSpan(0, Count).SequenceEqual(other.kinds.AsSpan(0, Count));

    /// <summary>Takes the other's slots (not its base bookkeeping).</summary>
    public void CopyFrom(StreamedValues other)
    {
        Clear();
        for (var slot = 0; slot < other.Count; slot++)
        {
            Add(other.kinds[slot], other.values[slot], other.texts[slot]);
        }
    }
}
