/*
 * Checks the versioned record format: a record survives bytes and text, and everything else is
 * reported as a result code with a null record, not an exception. Truncation, bit flips and random
 * bytes test the outer layout. Craft builds records with a correct checksum but a wrong length or
 * payload, to reach the checks that lie behind the checksum. WithChecksum does the same for random
 * bytes. The sample, older and other record types supply the version and type mismatches.
 */
using System.Buffers.Binary;
using Sectorfall.Platform.Serialization;

namespace Sectorfall.Platform.Tests.Serialization;

public sealed class RecordSerializerTests
{
    /// <summary>
    /// Chosen for values that are easily lost: a negative number, text outside ASCII, negative zero
    /// and the largest float.
    /// </summary>
    private static readonly SampleRecord Sample = new(-42, "pistole ✓", true, [1.5f, -0f, float.MaxValue]);

    /// <summary>
    /// Serializes anew on each use, so a test may alter the array it gets without affecting the
    /// others.
    /// </summary>
    private static byte[] SampleBytes => RecordSerializer.Serialize(Sample);

    public static TheoryData<int> EveryLength => new(Enumerable.Range(0, SampleBytes.Length));

    public static TheoryData<int> EveryBit => new(Enumerable.Range(0, SampleBytes.Length * 8));

    [Fact]
    public void Record_RoundTrips_ThroughBytesAndThroughText()
    {
        Assert.Equal(RecordReadResult.Ok, RecordSerializer.TryDeserialize<SampleRecord>(SampleBytes, out var fromBytes));
        Assert.Equal(RecordReadResult.Ok, RecordSerializer.TryDeserializeText<SampleRecord>(RecordSerializer.SerializeToText(Sample), out var fromText));

        foreach (var read in new[] { fromBytes, fromText })
        {
            Assert.NotNull(read);
            Assert.Equal(Sample.Number, read.Number);
            Assert.Equal(Sample.Text, read.Text);
            Assert.Equal(Sample.Flag, read.Flag);
            // Compares bit patterns because 0f and -0f are equal as floats, and a lost sign would
            // otherwise go unnoticed.
            Assert.Equal(Sample.Values.Select(BitConverter.SingleToInt32Bits), read.Values.Select(BitConverter.SingleToInt32Bits));
        }
    }

    [Fact]
    public void SameRecord_GivesTheSameBytes()
    {
        // The copied array has equal content but another identity, so the bytes must depend on the
        // values alone.
        Assert.Equal(SampleBytes, RecordSerializer.Serialize(Sample with { Values = [.. Sample.Values] }));
    }

    [Fact]
    public void AnotherVersion_OfTheSameType_IsRefusedAsWrongVersion_BothWays()
    {
        var older = RecordSerializer.Serialize(new OlderSampleRecord(7));

        // Both types declare the record type "SampleRecord", so the version number is what
        // separates them. A newer reader refuses older bytes, and the reverse holds too.
        Assert.Equal(RecordReadResult.WrongVersion, RecordSerializer.TryDeserialize<SampleRecord>(older, out var newer));
        Assert.Null(newer);
        Assert.Equal(RecordReadResult.WrongVersion, RecordSerializer.TryDeserialize<OlderSampleRecord>(SampleBytes, out _));
    }

    [Fact]
    public void AnotherType_IsRefusedAsWrongType()
    {
        // OtherRecord shares its version number with SampleRecord, so only the type name can cause
        // the refusal.
        var other = RecordSerializer.Serialize(new OtherRecord(7));

        Assert.Equal(RecordReadResult.WrongType, RecordSerializer.TryDeserialize<SampleRecord>(other, out var record));
        Assert.Null(record);
        Assert.Equal(RecordReadResult.WrongType, RecordSerializer.TryDeserialize<OtherRecord>(SampleBytes, out _));
    }

    [Theory]
    [MemberData(nameof(EveryLength))]
    public void TruncatedBytes_AreDamaged(int length)
    {
        Assert.Equal(RecordReadResult.Damaged, RecordSerializer.TryDeserialize<SampleRecord>(SampleBytes[..length], out var record));
        Assert.Null(record);
    }

    [Fact]
    public void ExtraTrailingBytes_AreDamaged()
    {
        Assert.Equal(RecordReadResult.Damaged, RecordSerializer.TryDeserialize<SampleRecord>([.. SampleBytes, 0], out _));
    }

    [Theory]
    [MemberData(nameof(EveryBit))]
    public void FlippedBit_AnywhereInTheBytes_IsDamaged(int bit)
    {
        var bytes = SampleBytes;
        // The index counts bits across the array: bit 13 is in byte 1 at position 5, so the mask
        // is 0x20.
        bytes[bit / 8] ^= (byte)(1 << (bit % 8));

        // Flips in the type name or version must also give Damaged, not WrongType or WrongVersion.
        // The damage therefore has to be noticed before those fields are reported on.
        Assert.Equal(RecordReadResult.Damaged, RecordSerializer.TryDeserialize<SampleRecord>(bytes, out var record));
        Assert.Null(record);
    }

    [Fact]
    public void CraftedBytes_OfTheLayout_AreRead()
    {
        // Guards the crafting helper below: a well-formed record it builds must read back.
        Assert.Equal(RecordReadResult.Ok, RecordSerializer.TryDeserialize<OtherRecord>(Craft("OtherRecord", 2, [7, 0, 0, 0]), out var record));
        Assert.Equal(7, record?.Number);
    }

    /// <summary>
    /// The real payload is four bytes. 3 and 5 miss it by one on either side, and the extremes test
    /// length arithmetic that could overflow or go negative.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(int.MinValue)]
    [InlineData(-1)]
    [InlineData(3)]
    [InlineData(5)]
    public void PayloadLength_ThatDoesNotMatchTheBytes_IsDamaged_EvenWithAValidChecksum(int declaredLength)
    {
        var bytes = Craft("OtherRecord", 2, [7, 0, 0, 0], declaredLength);

        Assert.Equal(RecordReadResult.Damaged, RecordSerializer.TryDeserialize<OtherRecord>(bytes, out _));
    }

    /// <summary>
    /// OtherRecord reads exactly one four-byte int. The first two payloads end too early, and the
    /// last two leave one and four bytes unread, which must be refused as well.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 7, 0 })]
    [InlineData(new byte[] { 7, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 7, 0, 0, 0, 9, 9, 9, 9 })]
    public void Payload_ThatTheRecordReadsShortOrOnlyInPart_IsDamaged(byte[] payload)
    {
        Assert.Equal(RecordReadResult.Damaged, RecordSerializer.TryDeserialize<OtherRecord>(Craft("OtherRecord", 2, payload), out _));
    }

    [Fact]
    public void Payload_WithAHugeCount_IsDamaged_WithoutAllocatingIt()
    {
        var payload = new MemoryStream();
        using (var writer = new BinaryWriter(payload))
        {
            writer.Write(1);
            writer.Write("x");
            writer.Write(false);
            // Stands where the number of values belongs, with no values after it, so the count has
            // to be checked against the bytes that remain.
            writer.Write(int.MaxValue);
        }

        var bytes = Craft(SampleRecord.RecordType, SampleRecord.RecordVersion, payload.ToArray());

        Assert.Equal(RecordReadResult.Damaged, RecordSerializer.TryDeserialize<SampleRecord>(bytes, out _));
    }

    [Fact]
    public void RandomGarbage_IsNeverReadAndNeverThrows()
    {
        var random = new Random(20240611);
        // The first five bytes are the "SFRC" mark and the format byte, the same for each record.
        var magic = SampleBytes[..5];
        for (var round = 0; round < 5000; round++)
        {
            var garbage = new byte[random.Next(0, 200)];
            random.NextBytes(garbage);
            // Half the rounds look like records at first glance, so the checks past the magic get exercised.
            if (round % 2 == 1 && garbage.Length >= 16)
            {
                magic.CopyTo(garbage, 0);
                // Without a matching checksum these rounds would be refused for that reason alone.
                garbage = WithChecksum(garbage);
            }

            // Which refusal comes back depends on the random bytes, so the test only rules out Ok.
            Assert.NotEqual(RecordReadResult.Ok, RecordSerializer.TryDeserialize<SampleRecord>(garbage, out var record));
            Assert.Null(record);
            Assert.NotEqual(RecordReadResult.Ok, RecordSerializer.TryDeserializeText<SampleRecord>(Convert.ToBase64String(garbage), out _));
        }
    }

    /// <summary>
    /// The last text is valid Base64 for nine bytes, so it passes decoding and has to be refused as
    /// a record.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not base64 at all")]
    [InlineData("AAAAAAAAAAAA")]
    public void BadText_IsDamaged(string? text)
    {
        Assert.Equal(RecordReadResult.Damaged, RecordSerializer.TryDeserializeText<SampleRecord>(text, out var record));
        Assert.Null(record);
    }

    /// <summary>Builds record bytes by the documented layout, with any declared payload length and a valid checksum.</summary>
    private static byte[] Craft(string type, int version, byte[] payload, int? declaredLength = null)
    {
        var output = new MemoryStream();
        using (var writer = new BinaryWriter(output))
        {
            writer.Write("SFRC"u8);
            writer.Write((byte)1);
            var typeName = System.Text.Encoding.UTF8.GetBytes(type);
            writer.Write((ushort)typeName.Length);
            writer.Write(typeName);
            writer.Write(version);
            writer.Write(declaredLength ?? payload.Length);
            writer.Write(payload);
            // Reserves the four bytes at the end that WithChecksum overwrites.
            writer.Write(0u);
        }

        // Disposing the writer flushes it and closes the stream, but ToArray still works on a
        // closed MemoryStream.
        return WithChecksum(output.ToArray());
    }

    /// <summary>
    /// Changes the given array in place and returns it. The checksum covers everything but the last
    /// four bytes, where it is stored, so the array needs at least four.
    /// </summary>
    private static byte[] WithChecksum(byte[] bytes)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(bytes.AsSpan(bytes.Length - 4), Crc32.Compute(bytes.AsSpan(0, bytes.Length - 4)));
        return bytes;
    }
}
