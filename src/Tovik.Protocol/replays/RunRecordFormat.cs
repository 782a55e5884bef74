/*
 * Packs a RunRecord into compact bytes and reads it back. Write gathers an uncompressed body in
 * memory, then puts out a plain header followed by the deflated body. TryRead goes the other way:
 * it checks size and header, inflates under a limit and lets BodyReader walk the result with one
 * cursor. The body holds no field names, so Write and BodyReader.TryRead must handle the same
 * fields in the same order and be changed together. Format faults come back as false with a
 * message.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Tovik;

/// <summary>
/// The stored and uploaded form of a <see cref="RunRecord"/>: "PRUN", a version byte, then a deflated body of
/// varints (seed, equipment, flags, runs of equal steps, shots as frame gaps). Reading refuses
/// anything a game could not have recorded, with a message saying what is wrong.
/// </summary>
public static class RunRecordFormat
{
    /// <summary>
    /// TryRead accepts exactly this number, so raising it makes records stored under the old one
    /// unreadable.
    /// </summary>
    public const byte Version = 1;

    /// <summary>Largest stored record; a long run at a high frame rate stays well below it.</summary>
    public const int MaxRecordBytes = 512 * 1024;

    /// <summary>Largest body once inflated, so a small hostile record cannot unpack into a large one.</summary>
    public const int MaxBodyBytes = 4 * 1024 * 1024;

    /// <summary>The longest frame step the engine takes (a longer stall is cut to it).</summary>
    public const float MaxStep = 1f / 3f;

    /// <summary>More game time than any run lasts; a record claiming more is not a run.</summary>
    public const double MaxSeconds = 4 * 60 * 60;

    /// <summary>Frames in <see cref="MaxSeconds"/> at 1000 frames a second.</summary>
    public const int MaxFrames = 4 * 60 * 60 * 1000;

    /// <summary>The grid the desktop host puts frame steps on (1/8192 s, about 0.12 ms), so steps are small whole numbers.</summary>
    public const int StepQuanta = 8192;

    /// <summary>
    /// Each flag is its own bit of one byte: 5 means facing left in television mode. A new flag
    /// must also join the mask in BodyReader.TryRead, which refuses bits it does not know.
    /// </summary>
    private const byte FacingLeftFlag = 1;
    private const byte OutcomeFlag = 2;
    private const byte TelevisionFlag = 4;

    private static ReadOnlySpan<byte> Magic => "PRUN"u8;

    /// <summary>
    /// Needs shots in strictly rising frame order, because only the gaps between them are stored.
    /// The size and time limits are checked on reading.
    /// </summary>
    public static byte[] Write(RunRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        var body = new MemoryStream();
        Span<byte> seed = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(seed, record.Seed);
        body.Write(seed);
        WriteVarint(body, (uint)record.Equipment.Weapon);
        WriteVarint(body, (uint)record.Equipment.Character);
        WriteVarint(body, (uint)record.Equipment.Crosshair);
        // The flags come before the outcome because their bit tells the reader whether eight hash
        // bytes follow.
        body.WriteByte((byte)((record.FacingLeft ? FacingLeftFlag : 0) | (record.Outcome is null ? 0 : OutcomeFlag) | (record.Television ? TelevisionFlag : 0)));
        if (record.Outcome is { } outcome)
        {
            Span<byte> hash = stackalloc byte[8];
            BinaryPrimitives.WriteUInt64LittleEndian(hash, outcome);
            body.Write(hash);
        }

        WriteVarint(body, (uint)record.Steps.Count);
        // The reader starts from 0 too. Only steps on the grid move this value; a raw step leaves
        // it alone on both sides, or later changes would decode wrongly.
        var previous = 0;
        Span<byte> raw = stackalloc byte[4];
        foreach (var run in record.Steps)
        {
            WriteVarint(body, (uint)run.Count);
            // A step on the host's grid of 1/StepQuanta s is written as its change in quanta, mostly one byte;
            // any other step as its four bytes.
            var quanta = (int)MathF.Round(run.Step * StepQuanta);
            // Exact comparison is intended: dividing by a power of two loses nothing, so a grid
            // step returns bit for bit. 1/64 s is 128 quanta and passes; 1/60 s rounds to 137
            // quanta, which is not the same float, and is written raw.
            if (quanta / (float)StepQuanta == run.Step)
            {
                // The shift leaves bit 0 clear, which marks a grid step. Going from 136 to 137
                // quanta is a change of 1, zigzag 2, code 4. Changes from -32 to 31 fit one byte.
                WriteVarint(body, ZigZag(quanta - previous) << 1);
                previous = quanta;
            }
            else
            {
                // Code 1 is the one odd code in use and announces four raw bytes.
                WriteVarint(body, 1);
                BinaryPrimitives.WriteSingleLittleEndian(raw, run.Step);
                body.Write(raw);
            }
        }

        WriteVarint(body, (uint)record.Shots.Count);
        // Starting at -1 gives a shot in frame 0 the gap 1, so gap 0 never stands for a valid
        // shot.
        var last = -1;
        foreach (var shot in record.Shots)
        {
            // Bit 0 holds the side, the rest the gap. A left shot in frame 0 and a right one in
            // frame 10 are written as 3 and 20.
            WriteVarint(body, ((uint)(shot.Frame - last) << 1) | (shot.Left ? 1u : 0u));
            last = shot.Frame;
        }

        var output = new MemoryStream();
        output.Write(Magic);
        output.WriteByte(Version);
        // The deflate stream must be disposed before the output is taken, since disposing writes
        // its last block.
        using (var deflate = new DeflateStream(output, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            // Without the rewind CopyTo would start at the end and copy nothing.
            body.Position = 0;
            body.CopyTo(deflate);
        }

        return output.ToArray();
    }

    /// <summary>Reads a stored record; false with <paramref name="error"/> saying why when it is not one this game wrote.</summary>
    public static bool TryRead(ReadOnlySpan<byte> data, out RunRecord? record, out string error)
    {
        record = null;
        if (data.Length > MaxRecordBytes)
        {
            error = $"The record is {data.Length} bytes, more than the {MaxRecordBytes} a run may take.";
            return false;
        }

        // The length test comes first so that the slice here and the version byte read below stay
        // in range.
        if (data.Length < Magic.Length + 1 || !data[..Magic.Length].SequenceEqual(Magic))
        {
            error = "This is not a run record.";
            return false;
        }

        if (data[Magic.Length] != Version)
        {
            error = $"The record has layout version {data[Magic.Length]}; this game reads version {Version}.";
            return false;
        }

        if (!TryInflate(data[(Magic.Length + 1)..], out var body, out error))
        {
            return false;
        }

        var reader = new BodyReader(body);
        return reader.TryRead(out record, out error);
    }

    /// <summary>
    /// Unpacks into a growing buffer, so memory follows the bytes really produced, up to one byte
    /// past MaxBodyBytes.
    /// </summary>
    private static bool TryInflate(ReadOnlySpan<byte> packed, out byte[] body, out string error)
    {
        body = [];
        try
        {
            using var deflate = new DeflateStream(new MemoryStream(packed.ToArray()), CompressionMode.Decompress);
            // The extra byte tells a body of exactly the limit from a larger one. 100 packed bytes
            // start with a buffer of 1024.
            var buffer = new byte[Math.Min(MaxBodyBytes + 1, Math.Max(1024, packed.Length * 8))];
            var length = 0;
            while (true)
            {
                if (length == buffer.Length)
                {
                    // Only a buffer of MaxBodyBytes + 1 passes this test, and it is full, so the
                    // body is too large.
                    if (buffer.Length > MaxBodyBytes)
                    {
                        error = $"The record unpacks to more than {MaxBodyBytes} bytes.";
                        return false;
                    }

                    Array.Resize(ref buffer, Math.Min(MaxBodyBytes + 1, buffer.Length * 2));
                }

                var read = deflate.Read(buffer, length, buffer.Length - length);
                // A full buffer was handled above, so the read asked for at least one byte and 0
                // can only mean the end.
                if (read == 0)
                {
                    break;
                }

                length += read;
            }

            body = buffer[..length];
            error = "";
            return true;
        }
        catch (InvalidDataException)
        {
            error = "The record's body is damaged (it does not unpack).";
            return false;
        }
    }

    /// <summary>
    /// Folds the sign into bit 0 so small changes either way stay small: 0, -1, 1, -2 become 0, 1,
    /// 2, 3.
    /// </summary>
    private static uint ZigZag(int value) => (uint)((value << 1) ^ (value >> 31));

    /// <summary>
    /// Undoes ZigZag: 3 gives 1 ^ -1, which is -2.
    /// </summary>
    private static int UnZigZag(uint value) => (int)(value >> 1) ^ -(int)(value & 1);

    /// <summary>
    /// Writes seven bits a byte, lowest first, with the high bit set while more follow: 300 becomes
    /// 0xAC, 0x02. Zero still takes one byte.
    /// </summary>
    private static void WriteVarint(Stream stream, uint value)
    {
        while (value >= 0x80)
        {
            stream.WriteByte((byte)(value | 0x80));
            value >>= 7;
        }

        stream.WriteByte((byte)value);
    }

    /// <summary>Walks a body once; every count is checked against what is left before anything is allocated for it.</summary>
    private ref struct BodyReader(ReadOnlySpan<byte> body)
    {
        private readonly ReadOnlySpan<byte> _body = body;
        /// <summary>
        /// Offset of the next unread byte. It only moves forward, and each read checks the room
        /// left before moving it.
        /// </summary>
        private int _at;

        public bool TryRead(out RunRecord? record, out string error)
        {
            record = null;
            if (_body.Length - _at < 4)
            {
                return Fail("The record ends inside its seed.", out error);
            }

            var seed = BinaryPrimitives.ReadInt32LittleEndian(_body[_at..]);
            _at += 4;
            // The order matches Write. The chain stops at the first failure, so its message is the
            // one returned.
            if (!TryShopId("weapon", out var weapon, out error)
                || !TryShopId("character", out var character, out error)
                || !TryShopId("crosshair", out var crosshair, out error))
            {
                return false;
            }

            if (_at >= _body.Length)
            {
                return Fail("The record ends before its flags.", out error);
            }

            var flags = _body[_at++];
            if ((flags & ~(FacingLeftFlag | OutcomeFlag | TelevisionFlag)) != 0)
            {
                return Fail($"The record has unknown flags {flags}.", out error);
            }

            ulong? outcome = null;
            if ((flags & OutcomeFlag) != 0)
            {
                if (_body.Length - _at < 8)
                {
                    return Fail("The record ends inside its outcome.", out error);
                }

                outcome = BinaryPrimitives.ReadUInt64LittleEndian(_body[_at..]);
                _at += 8;
            }

            // A step run takes at least two bytes, one for its count and one for its code, which
            // bounds the array below.
            if (!TryCount("step runs", 2, out var runCount, out error))
            {
                return false;
            }

            var steps = new StepRun[runCount];
            var previous = 0;
            long frames = 0;
            double seconds = 0;
            for (var i = 0; i < runCount; i++)
            {
                if (!TryVarint(out var count, out error) || !TryVarint(out var code, out error))
                {
                    return false;
                }

                float step;
                if ((code & 1) == 0)
                {
                    // A wild change wraps instead of throwing; the range check below judges the
                    // resulting step. Code 4 after 136 quanta gives 137.
                    previous = unchecked(previous + UnZigZag(code >> 1));
                    step = previous / (float)StepQuanta;
                }
                else if (code != 1)
                {
                    return Fail($"Step run {i + 1} has an unknown kind {code}.", out error);
                }
                else if (_body.Length - _at < 4)
                {
                    return Fail("The record ends in the middle (it is cut short).", out error);
                }
                else
                {
                    step = BinaryPrimitives.ReadSingleLittleEndian(_body[_at..]);
                    _at += 4;
                }

                if (count == 0)
                {
                    return Fail($"Step run {i + 1} has no frames.", out error);
                }

                // The finite test is needed for NaN, which would slip through both comparisons.
                if (!float.IsFinite(step) || step <= 0 || step > MaxStep)
                {
                    return Fail($"Step run {i + 1} steps {step} s a frame; a frame steps more than 0 and at most {MaxStep} s.", out error);
                }

                frames += count;
                seconds += count * (double)step;
                // Checked on every run, so the long total cannot overflow and the count fits the
                // int cast below.
                if (frames > MaxFrames || seconds > MaxSeconds)
                {
                    return Fail($"The record runs longer than any run ({MaxFrames} frames, {MaxSeconds} s).", out error);
                }

                steps[i] = new StepRun((int)count, step);
            }

            if (!TryCount("shots", 1, out var shotCount, out error))
            {
                return false;
            }

            // Tested before the shots array is allocated.
            if (shotCount > frames)
            {
                return Fail($"The record has {shotCount} shots in {frames} frames; a frame takes at most one.", out error);
            }

            var shots = new RunShot[shotCount];
            // Starts at -1 as in Write, so a first gap of 1 lands in frame 0.
            long frame = -1;
            for (var i = 0; i < shotCount; i++)
            {
                if (!TryVarint(out var packed, out error))
                {
                    return false;
                }

                var gap = packed >> 1;
                if (gap == 0)
                {
                    return Fail($"Shot {i + 1} falls in the frame of the shot before it.", out error);
                }

                // The sum is a long, so even the largest gap cannot wrap round to an earlier
                // frame.
                frame += gap;
                if (frame >= frames)
                {
                    return Fail($"Shot {i + 1} falls in frame {frame}, after the run's {frames} frames.", out error);
                }

                shots[i] = new RunShot((int)frame, (packed & 1) != 0);
            }

            // Leftover bytes mean the body was not laid out as Write does it, so the record is
            // refused.
            if (_at != _body.Length)
            {
                return Fail($"The record has {_body.Length - _at} bytes after its last shot.", out error);
            }

            // Frame count and seconds are not stored; the constructor works them out from the
            // steps. The outcome is handed on without being compared to a replay here.
            record = new RunRecord(seed, new Equipment(weapon, character, crosshair), (flags & FacingLeftFlag) != 0, steps, shots, outcome, (flags & TelevisionFlag) != 0);
            error = "";
            return true;
        }

        /// <summary>
        /// Accepts only values defined in ShopId, so 12 passes and 13 is refused.
        /// </summary>
        private bool TryShopId(string what, out ShopId id, out string error)
        {
            id = default;
            if (!TryVarint(out var value, out error))
            {
                return false;
            }

            id = (ShopId)value;
            if (value > int.MaxValue || !Enum.IsDefined(id))
            {
                return Fail($"The record's {what} {value} is no item of the shop.", out error);
            }

            return true;
        }

        /// <summary>A count of items that take at least <paramref name="minBytes"/> bytes each, so it cannot exceed what is left.</summary>
        private bool TryCount(string what, int minBytes, out int count, out string error)
        {
            count = 0;
            if (!TryVarint(out var value, out error))
            {
                return false;
            }

            // Dividing what is left avoids the overflow that multiplying the claimed count could
            // cause. With 10 bytes left and 2 per item, at most 5 pass, and the int cast below
            // always fits.
            if (value > (uint)((_body.Length - _at) / minBytes))
            {
                return Fail($"The record claims {value} {what}, more than its {_body.Length - _at} remaining bytes can hold.", out error);
            }

            count = (int)value;
            return true;
        }

        /// <summary>
        /// Reverses WriteVarint in at most five bytes: 0xAC, 0x02 gives 44 + 256 = 300.
        /// </summary>
        private bool TryVarint(out uint value, out string error)
        {
            value = 0;
            for (var shift = 0; shift < 35; shift += 7)
            {
                if (_at >= _body.Length)
                {
                    return Fail("The record ends in the middle (it is cut short).", out error);
                }

                var b = _body[_at++];
                // The fifth byte has room for only the top four of 32 bits. Anything above 0x0F
                // would lose bits or ask for a sixth byte, so it leaves for the failure below.
                if (shift == 28 && b > 0x0F)
                {
                    break;
                }

                value |= (uint)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    error = "";
                    return true;
                }
            }

            return Fail("The record holds a number too large for it.", out error);
        }

        /// <summary>
        /// Returns false so that callers can set the message and leave in one statement.
        /// </summary>
        private static bool Fail(string message, out string error)
        {
            error = message;
            return false;
        }
    }
}
