/*
 * Checks the codec that turns one view's streamed values into wire bytes, either as a whole state
 * or as changes against a base. Most tests go through Link, which holds the owner's base and the
 * copy's base: a whole state replaces both, and later changes are counted from it until the next
 * whole one. Rounding tests use StateStreamTests.Written instead, which needs no earlier state.
 * Forged entries go straight to StateCodec.Read, which must throw and leave the copy's base
 * usable.
 */
using System.Numerics;
using Sectorfall.Platform.Rooms;
using Sectorfall.Platform.Rooms.Wire;
using Sectorfall.Tests.Shared;

namespace Sectorfall.Platform.Tests.Rooms;

/// <summary>One view's streamed state on the wire: whole, as changes, rounded, and what a forged entry can reach.</summary>
public sealed class StateCodecTests
{
    private const int Owner = 2;

    /// <summary>
    /// Each row pairs a send with the check that reads the same value back, so one test body covers
    /// the listed kinds. The fractions are exact in thousandths, which is why they can be compared
    /// for equality; the rotation is rounded and compared by closeness.
    /// </summary>
    public static TheoryData<string, Action<StateStream>, Action<StateStream>> EachKind => new()
    {
        { "int", s => s.Send(-123_456), s => Assert.Equal(-123_456, s.ReceiveInt()) },
        { "float", s => s.Send(-37.25f), s => Assert.Equal(-37.25f, s.ReceiveFloat()) },
        { "flag", s => s.Send(true), s => Assert.True(s.ReceiveBool()) },
        { "text", s => s.Send("Ходок"), s => Assert.Equal("Ходок", s.ReceiveString()) },
        { "3-vector", s => s.Send(new Vector3(-512.125f, 3.5f, 1000f)), s => Assert.Equal(new Vector3(-512.125f, 3.5f, 1000f), s.ReceiveVector3()) },
        { "rotation", s => s.Send(Quaternion.CreateFromYawPitchRoll(2.5f, -0.4f, 0.1f)), s => StreamPrecision.Close(Quaternion.CreateFromYawPitchRoll(2.5f, -0.4f, 0.1f), s.ReceiveQuaternion()) },
    };

    [Theory]
    [MemberData(nameof(EachKind))]
    public void EachKind_ComesBack_WholeAndAsAChange(string kind, Action<StateStream> send, Action<StateStream> check)
    {
        var link = new Link();
        // An empty whole state gives both ends a known base with no slots. The next send then
        // differs in kinds, and that alone has to force a whole state.
        link.Send(_ => { }, whole: true);

        // The kinds changed: the state goes whole.
        check(link.Send(send));
        Assert.True(link.LastWasWhole, kind);

        // A change from a base of the same kinds.
        link.Send(s =>
        {
            s.Send(-1);
            send(s);
        }, whole: true);
        // Only the leading int differs from the base, -1 against 1. The value under test is
        // unchanged, so the copy has to supply it from its own base. Skip reads past the int to
        // reach it.
        check(Skip(link.Send(s =>
        {
            s.Send(1);
            send(s);
        })));
        Assert.False(link.LastWasWhole);
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1234.5678f, -0.0004f, 0.0006f)]
    [InlineData(-9999.9995f, 77.7777f, -0.3333f)]
    public void Positions_ArriveWithinHalfAMillimetre(float x, float y, float z)
    {
        var reader = StateStreamTests.Written(s => s.Send(new Vector3(x, y, z)));

        StreamPrecision.Close(new Vector3(x, y, z), reader.ReceiveVector3());
    }

    /// <summary>
    /// The fixed seed makes a failure repeatable. Random signs and sizes let any of the four
    /// components be the largest, and the length check shows that the rebuilt rotation is still a
    /// unit one.
    /// </summary>
    [Fact]
    public void Rotations_ArriveWithinAHundredthOfADegree_WhicheverComponentIsLargest()
    {
        var random = new Random(7);
        for (var i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(Next(random), Next(random), Next(random), Next(random)));

            var back = StateStreamTests.Written(s => s.Send(q)).ReceiveQuaternion();

            StreamPrecision.Close(q, back);
            Assert.Equal(1f, back.Length(), 1e-5f);
        }
    }

    /// <summary>
    /// Values are rounded to the nearest thousandth: 0.00049 is 0.49 thousandths and becomes 0,
    /// while 0.0005 becomes 0.001. NaN arrives as 0, and the infinities are held at plus and minus
    /// 1e12.
    /// </summary>
    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1e12f)]
    [InlineData(float.NegativeInfinity, -1e12f)]
    [InlineData(0.00049f, 0f)]
    [InlineData(0.0005f, 0.001f)]
    public void FloatsGoInThousandths_AndNeverArriveAsNonNumbers(float sent, float received)
    {
        var back = StateStreamTests.Written(s => s.Send(sent)).ReceiveFloat();

        Assert.True(float.IsFinite(back));
        Assert.Equal(received, back, 1e-6f);
    }

    [Fact]
    public void AChange_CarriesOnlyWhatChanged_AndAFlagFlipsOnItsBitAlone()
    {
        var link = new Link();
        var whole = link.Bytes(s => Pose(s, new Vector3(100f, 2f, -50f), false), whole: true);

        var moved = link.Bytes(s => Pose(s, new Vector3(100.1f, 2f, -50f), false));
        var flipped = link.Bytes(s => Pose(s, new Vector3(100f, 2f, -50f), true));
        // Returning to the first pose costs no value bytes although the send before it had the
        // flag set. This shows that changes count from the last whole state, not from the previous
        // send.
        var still = link.Bytes(s => Pose(s, new Vector3(100f, 2f, -50f), false));

        // A base of 3 + 3 + 1 slots: a head byte and one byte of bits, then 100 mm as a two-byte difference.
        Assert.Equal(2 + 2, moved);
        Assert.Equal(2, flipped);
        Assert.Equal(2, still);
        Assert.True(whole > 12, $"a whole state of {whole} bytes");
        // The position and flag differ from the base and the rotation does not, so a correct
        // result mixes carried values with ones taken from the base.
        var copy = link.Send(s => Pose(s, new Vector3(100.1f, 2f, -50f), true));
        Assert.Equal(new Vector3(100.1f, 2f, -50f), copy.ReceiveVector3());
        Assert.Equal(Quaternion.Identity, copy.ReceiveQuaternion());
        Assert.True(copy.ReceiveBool());
    }

    [Fact]
    public void ChangesToABaseNotKnownHere_AreNotShown_UntilTheNextWholeState()
    {
        var link = new Link();
        link.Send(s => s.Send(1f), whole: true);
        // Only the copy loses its base. The owner still believes it is known and goes on sending
        // changes, as it would after a lost message.
        link.Received.Forget();

        Assert.Null(link.TrySend(s => s.Send(2f)));
        Assert.Equal(3f, link.Send(s => s.Send(3f), whole: true).ReceiveFloat());
        Assert.Equal(4f, link.Send(s => s.Send(4f)).ReceiveFloat());

        // From another sender (the view changed hands), or to another whole state: not applied either.
        Assert.Null(link.TrySend(s => s.Send(5f), sender: Owner + 1));
        // Moves the owner's sequence past the one the copy holds, so the next change refers to a
        // whole state the copy never received.
        link.Sent.Sequence++;
        Assert.Null(link.TrySend(s => s.Send(6f)));
    }

    /// <summary>
    /// Each entry breaks one rule of the whole-state layout, named by its label. A new rule in the
    /// reader needs a row here.
    /// </summary>
    public static TheoryData<string, byte[]> ForgedWholeStates => new()
    {
        { "truncated", [0x80, 3, 0x55, 0x05] },
        { "an unknown kind", [0x80, 1, 0x09, 0] },
        { "a kind past the last slot", [0x80, 1, 0x21, 0] },
        { "a rotation's parts apart", [0x80, 3, 0x66, 0x01, 0, 0, 0] },
        { "a rotation cut short", [0x80, 2, 0x76, 0, 0] },
        { "a rotation out of range", [0x80, 3, 0x76, 0x07, 0xFE, 0xFF, 0x3F, 0, 0] },
        { "an int out of range", [0x80, 1, 0x01, 0xFE, 0xFF, 0xFF, 0xFF, 0x3F] },
        { "a flag of 2", [0x80, 1, 0x03, 0x04] },
        { "too many slots", [0x80, 0xFF, 0x01] },
        { "a number past 64 bits", [0x80, 1, 0x01, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0x7F] },
        { "trailing bytes", [0x80, 1, 0x01, 0x02, 0x00] },
        { "a text that is not UTF-8", [0x80, 1, 0x04, 0x01, 0x00, 0xFF] },
    };

    [Theory]
    [MemberData(nameof(ForgedWholeStates))]
    public void AForgedWholeState_IsRefusedWhole_AndTheBaseStays(string what, byte[] entry)
    {
        var link = new Link();
        link.Send(s => s.Send(1f), whole: true);

        // Reads into throwaway values but passes the link's real base, so a reader that altered
        // the base before finishing its checks would be caught below.
        Assert.Throws<WireFormatException>(() => StateCodec.Read(new WireReader(entry), new StreamedValues(), link.Received, Owner));

        Assert.True(link.Received.IsKnown, what);
        // The kinds match the first send, so 7 travels as a change from 1. It arrives correctly
        // only if the refused entry left the copy's base as it was.
        Assert.Equal(7f, link.Send(s => s.Send(7f)).ReceiveFloat());
    }

    public static TheoryData<string, byte[]> ForgedChanges => new()
    {
        { "a bit past the last slot", [0x01, 0x10] },
        { "a changed rotation out of range", [0x01, 0x02, 0xFE, 0xFF, 0x3F] },
        { "truncated", [0x01, 0x01] },
        { "trailing bytes", [0x01, 0x00, 0x00] },
    };

    [Theory]
    [MemberData(nameof(ForgedChanges))]
    public void ForgedChanges_AreRefusedWhole(string what, byte[] entry)
    {
        var link = new Link();
        link.Send(s => s.Send(Quaternion.Identity), whole: true);
        link.Sent.Sequence = 1;
        // The forged entries name sequence 1. With another sequence Read would return false for an
        // unknown base, and the malformed content would not be what the test exercises.
        link.Received.Sequence = 1;
        var into = new StreamedValues();

        Assert.Throws<WireFormatException>(() => StateCodec.Read(new WireReader(entry), into, link.Received, Owner));
        Assert.True(link.Received.IsKnown, what);
    }

    private static void Pose(StateStream stream, Vector3 position, bool flag)
    {
        stream.Send(position);
        stream.Send(Quaternion.Identity);
        stream.Send(flag);
    }

    /// <summary>
    /// Streams are read in order, so taking the leading int leaves the same stream positioned at
    /// the value the caller wants to check.
    /// </summary>
    private static StateStream Skip(StateStream stream)
    {
        stream.ReceiveInt();
        return stream;
    }

    private static float Next(Random random) => (float)(random.NextDouble() * 2.0 - 1.0);

    /// <summary>An owner's view and a copy's, joined by the codec as the streamer joins them, without a network.</summary>
    private sealed class Link
    {
        private readonly StreamedValues written = new();
        private readonly StreamedValues read = new();
        /// <summary>
        /// Working space for the bits that mark changed slots: 32 bytes hold 256 bits, while the
        /// seven-slot pose above needs one byte.
        /// </summary>
        private readonly byte[] mask = new byte[32];
        private readonly WireWriter wire = new();

        /// <summary>
        /// The owner's base, replaced on whole sends only. Tests alter its sequence to make the two
        /// ends disagree.
        /// </summary>
        public StreamedValues Sent { get; } = new();

        /// <summary>
        /// The copy's base, kept by StateCodec.Read. Tests forget it or change its sequence to
        /// imitate a missed whole state.
        /// </summary>
        public StreamedValues Received { get; } = new();

        public bool LastWasWhole { get; private set; }

        public StateStream Send(Action<StateStream> write, bool whole = false) =>
            TrySend(write, whole) ?? throw new InvalidOperationException("The copy knew no base.");

        /// <summary>
        /// Returns null when the copy cannot apply the entry; Send turns that into an exception for
        /// tests that expect a value. The returned stream reads from a buffer shared by all sends,
        /// so finish reading it before sending again.
        /// </summary>
        public StateStream? TrySend(Action<StateStream> write, bool whole = false, int sender = Owner)
        {
            Write(write, whole);
            return StateCodec.Read(new WireReader(wire.ToArray()), read, Received, sender) ? new StateStream(read, writing: false) : null;
        }

        /// <summary>Sends, as <see cref="Send"/> does; returns the entry's size in bytes.</summary>
        public int Bytes(Action<StateStream> write, bool whole = false)
        {
            Send(write, whole);
            return wire.Length;
        }

        private void Write(Action<StateStream> write, bool whole)
        {
            var stream = new StateStream(written, writing: true);
            stream.Restart();
            write(stream);
            wire.Clear();
            // Changes make sense only against a known base with the same kinds in the same slots.
            // Anything else goes whole even when the caller did not ask for it, as the first send
            // on a new link does.
            LastWasWhole = whole || !Sent.IsKnown || !Sent.SameKinds(written);
            if (LastWasWhole)
            {
                StateCodec.WriteWhole(wire, written, Sent.Sequence);
                Sent.CopyFrom(written);
                Sent.IsKnown = true;
                return;
            }

            // The owner's base stays as it is here, so a lost change does not spoil the ones after
            // it.
            StateCodec.WriteChanges(wire, written, Sent, mask);
        }
    }
}
