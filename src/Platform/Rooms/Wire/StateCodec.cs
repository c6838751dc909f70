namespace Sectorfall.Platform.Rooms.Wire;

/// <summary>
/// One view's streamed state on the wire, without a tag on any value: either whole (its slot kinds, two to a byte,
/// then every slot) or as the changes since a whole state the receiver keeps (a bit per slot, then the changed slots
/// as differences from that base; a flag's bit alone flips it). The first byte says which, and numbers the base.
/// Reading decodes and checks everything before anything is shown, so a forged state is refused whole.
/// </summary>
internal static class StateCodec
{
    private const byte WholeFlag = 0x80;
    private const byte SequenceMask = 0x7F;

    public static void WriteWhole(WireWriter writer, StreamedValues state, byte sequence)
    {
        writer.Byte((byte)(WholeFlag | (sequence & SequenceMask))).VarUInt((ulong)state.Count);
        for (var slot = 0; slot < state.Count; slot += 2)
        {
            var second = slot + 1 < state.Count ? (int)state.KindAt(slot + 1) << 4 : 0;
            writer.Byte((byte)((int)state.KindAt(slot) | second));
        }

        for (var slot = 0; slot < state.Count; slot++)
        {
            WriteSlot(writer, state, slot, state.ValueAt(slot));
        }
    }

    /// <summary>
    /// Writes what changed since <paramref name="known"/> (of the same kinds), with <paramref name="mask"/> as room
    /// for its bits; with nothing changed it is a head byte and empty bits.
    /// </summary>
    public static void WriteChanges(WireWriter writer, StreamedValues state, StreamedValues known, byte[] mask)
    {
        var bytes = MaskBytes(state.Count);
        Array.Clear(mask, 0, bytes);
        for (var slot = 0; slot < state.Count; slot++)
        {
            if (state.Differs(slot, known))
            {
                mask[slot >> 3] |= (byte)(1 << (slot & 7));
            }
        }

        writer.Byte((byte)(known.Sequence & SequenceMask)).Raw(mask.AsSpan(0, bytes));
        for (var slot = 0; slot < state.Count; slot++)
        {
            if ((mask[slot >> 3] & (1 << (slot & 7))) != 0 && state.KindAt(slot) != SlotKind.Bool)
            {
                WriteSlot(writer, state, slot, state.ValueAt(slot) - known.ValueAt(slot));
            }
        }
    }

    /// <summary>
    /// Reads one view's entry from <paramref name="sender"/> into <paramref name="into"/>; a whole state also becomes
    /// the view's <paramref name="known"/> base. False when it holds changes to a base not known here (lost, or not yet
    /// received by a late joiner): nothing to show until the next whole state. Throws <see cref="WireFormatException"/>
    /// for anything malformed, out of range or trailing.
    /// </summary>
    public static bool Read(WireReader reader, StreamedValues into, StreamedValues known, int sender)
    {
        var head = reader.Byte();
        var sequence = (byte)(head & SequenceMask);
        if ((head & WholeFlag) != 0)
        {
            ReadWhole(reader, into);
            known.CopyFrom(into);
            (known.IsKnown, known.Sequence, known.Sender) = (true, sequence, sender);
            return true;
        }

        if (!known.IsKnown || known.Sequence != sequence || known.Sender != sender)
        {
            return false;
        }

        var mask = reader.Take(MaskBytes(known.Count));
        if (known.Count % 8 != 0 && mask[^1] >> (known.Count % 8) != 0)
        {
            throw new WireFormatException("Changes name slots the state does not have.");
        }

        into.CopyFrom(known);
        for (var slot = 0; slot < known.Count; slot++)
        {
            if ((mask[slot >> 3] & (1 << (slot & 7))) == 0)
            {
                continue;
            }

            var kind = known.KindAt(slot);
            switch (kind)
            {
                case SlotKind.Bool:
                    into.Set(slot, 1 - known.ValueAt(slot));
                    break;
                case SlotKind.Text:
                    into.Set(slot, 0, reader.Text());
                    break;
                default:
                    into.Set(slot, Checked(kind, unchecked(known.ValueAt(slot) + reader.VarInt())));
                    break;
            }
        }

        reader.End();
        return true;
    }

    private static void ReadWhole(WireReader reader, StreamedValues into)
    {
        var count = reader.VarCount(StreamedValues.MaxSlots);
        var kinds = reader.Take(MaskBytes(count * 4));
        into.Clear();
        for (var slot = 0; slot < count; slot++)
        {
            var kind = (SlotKind)((kinds[slot >> 1] >> ((slot & 1) * 4)) & 0xF);
            if (!Enum.IsDefined(kind))
            {
                throw new WireFormatException($"Slot kind {(byte)kind} is unknown.");
            }

            into.Add(kind, 0);
        }

        if (count % 2 == 1 && kinds[^1] >> 4 != 0)
        {
            throw new WireFormatException("Slot kinds follow the last slot.");
        }

        for (var slot = 0; slot < count; slot++)
        {
            var kind = into.KindAt(slot);
            var expected = slot > 0 && into.KindAt(slot - 1) == SlotKind.RotationHead
                || slot > 1 && into.KindAt(slot - 2) == SlotKind.RotationHead;
            if ((kind == SlotKind.RotationPart) != expected)
            {
                throw new WireFormatException("A rotation's slots are not together.");
            }

            if (kind == SlotKind.Text)
            {
                into.Set(slot, 0, reader.Text());
            }
            else
            {
                into.Set(slot, Checked(kind, reader.VarInt()));
            }
        }

        if ((count > 0 && into.KindAt(count - 1) == SlotKind.RotationHead) || (count > 1 && into.KindAt(count - 2) == SlotKind.RotationHead))
        {
            throw new WireFormatException("A rotation's slots are not together.");
        }

        reader.End();
    }

    private static void WriteSlot(WireWriter writer, StreamedValues state, int slot, long value)
    {
        if (state.KindAt(slot) == SlotKind.Text)
        {
            writer.Text(state.TextAt(slot));
        }
        else
        {
            writer.VarInt(value);
        }
    }

    private static long Checked(SlotKind kind, long value) =>
        StreamedQuanta.Fits(kind, value) ? value : throw new WireFormatException($"A {kind} slot holds {value}.");

    /// <summary>Bytes for one bit per slot.</summary>
    private static int MaskBytes(int bits) => (bits + 7) >> 3;
}
