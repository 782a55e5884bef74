/*
 * Checks the binary format of a recorded run: a "PRUN" signature, a version byte and a deflated
 * body. One test builds a long, realistic record, writes it, reads it back and bounds its size.
 * The other feeds TryRead a table of malformed inputs and expects a refusal whose message names
 * the cause. Head, Quanta, Raw and Varint build pieces of a body by hand, and Pack wraps them as a
 * file, so malformed bodies don't depend on the real writer.
 */
using System.IO.Compression;

namespace Tovik.Protocol.Tests.Replays;

/// <summary>Records survive storing exactly, stay small, and anything a game could not have written is refused with a reason.</summary>
public class RunRecordFormatTests
{
    private static readonly Equipment _kit = new(ShopId.Weapon3, ShopId.Character2, ShopId.Crosshair4);

    [Fact]
    public void A_record_reads_back_exactly_and_a_run_of_three_minutes_at_window_frame_steps_takes_a_few_kilobytes()
    {
        // Three minutes of a 60 Hz window: steps on the host's grid jittering over four ticks at random (worse than a
        // real window), a shot every half second, plus an odd step off the grid.
        var random = new Random(4);
        var steps = new List<StepRun>();
        for (var i = 0; i < 10_800; i++)
        {
            // Gives 135 to 138 quanta, as the upper bound is exclusive. Dividing the same integers
            // gives identical floats, so the exact comparison below is reliable.
            var step = random.Next(135, 139) / (float)RunRecordFormat.StepQuanta;
            if (steps.Count > 0 && steps[^1].Step == step)
            {
                // Equal steps in a row are merged into one run, so the counts add up to the number
                // of frames.
                steps[^1] = steps[^1] with { Count = steps[^1].Count + 1 };
            }
            else
            {
                steps.Add(new StepRun(1, step));
            }
        }

        // Three frames of a step off the grid bring the total to 10,803, and force the format to
        // keep a float exactly.
        steps.Add(new StepRun(3, 1f / 37f));
        // Frames rise strictly: shots are at least 30 - 19 = 11 frames apart. The last falls no
        // later than frame 10,789, inside the run.
        var shots = Enumerable.Range(0, 360).Select(i => new RunShot((i * 30) + random.Next(0, 20), random.Next(2) == 0)).ToList();
        var record = new RunRecord(-123456789, _kit, facingLeft: true, steps, shots, outcome: 0xDEADBEEFCAFEF00D, television: true);

        var bytes = RunRecordFormat.Write(record);

        Assert.True(RunRecordFormat.TryRead(bytes, out var read, out var error), error);
        // The lists are compared separately below, since a tuple would compare them by reference.
        Assert.Equal((record.Seed, record.Equipment, record.FacingLeft, record.Outcome, record.Television), (read!.Seed, read.Equipment, read.FacingLeft, read.Outcome, read.Television));
        Assert.Equal(record.Steps, read.Steps);
        Assert.Equal(record.Shots, read.Shots);
        Assert.Equal(10_803, read.FrameCount);
        Assert.InRange(bytes.Length, 1, 6 * 1024);
    }

    /// <summary>
    /// An entry holds a label, the input and a fragment of the expected message. A packed body has
    /// four seed bytes, three equipment bytes, a flags byte, the step runs with their count in
    /// front, then the shots with theirs. Most entries break one of these rules and keep what comes
    /// before it valid, so that the reader reaches the intended check.
    /// </summary>
    public static TheoryData<string, byte[], string> Hostile => new()
    {
        { "empty", [], "not a run record" },
        { "another file", "PK\u0003\u0004 zip"u8.ToArray(), "not a run record" },
        { "a later layout", [.. "PRUN"u8, 2, 0], "layout version 2" },
        { "oversized", [.. "PRUN"u8, 1, .. new byte[RunRecordFormat.MaxRecordBytes]], "more than the" },
        { "a damaged body", [.. "PRUN"u8, 1, 0xFF, 0xFF, 0xFF, 0xFF], "damaged" },
        { "cut inside the seed", Pack([1, 2]), "seed" },
        { "cut after the equipment", Pack(Head()[..6]), "cut short" },
        { "cut inside the steps", Pack([.. Head(), 1, 10, 0x80]), "cut short" },
        { "cut inside the shots", Pack([.. Head(), 1, 10, .. Quanta(137), 1, 0x80]), "cut short" },
        { "more step runs than bytes", Pack([.. Head(), 50, 10, .. Quanta(137)]), "claims 50 step runs" },
        { "an unknown weapon", Pack([0, 0, 0, 0, 99, 5, 11, 0, 0, 0]), "weapon 99" },
        { "unknown flags", Pack([0, 0, 0, 0, 2, 5, 11, 8, 0, 0]), "flags" },
        { "cut inside the outcome", Pack([0, 0, 0, 0, 2, 5, 11, 2, 1, 2, 3]), "outcome" },
        { "a zero step", Pack([.. Head(), 1, 10, .. Raw(0f), 0]), "steps 0 s" },
        { "a zero step on the grid", Pack([.. Head(), 1, 10, 0, 0]), "steps 0 s" },
        { "a negative step", Pack([.. Head(), 1, 10, .. Raw(-1f / 60), 0]), "steps -0.016" },
        { "a step of no number", Pack([.. Head(), 1, 10, .. Raw(float.NaN), 0]), "NaN" },
        { "an infinite step", Pack([.. Head(), 1, 10, .. Raw(float.PositiveInfinity), 0]), "Infinity" },
        { "a stall longer than a frame may step", Pack([.. Head(), 1, 10, .. Raw(2f), 0]), "at most" },
        { "a run with no frames", Pack([.. Head(), 1, 0, .. Quanta(137), 0]), "no frames" },
        { "a run longer than any", Pack([.. Head(), 2, .. Varint(1_000_000), 0xA0, 0x2A, .. Varint(4_000_000), .. Quanta(0), 0]), "longer than any run" },
        { "a million shots", Pack([.. Head(), 1, .. Varint(2_000_000), .. Quanta(8), .. Varint(1_000_000), 2, 2, 2]), "1000000 shots" },
        { "more shots than frames", Pack([.. Head(), 1, 2, .. Quanta(137), 3, 2, 2, 2]), "3 shots in 2 frames" },
        { "two shots in one frame", Pack([.. Head(), 1, 10, .. Quanta(137), 2, 2, 0]), "frame of the shot before" },
        { "a shot after the run", Pack([.. Head(), 1, 10, .. Quanta(137), 1, 40]), "after the run's 10 frames" },
        { "an unknown step kind", Pack([.. Head(), 1, 10, 3, 0]), "unknown kind" },
        { "a number too large", Pack([.. Head(), 0xFF, 0xFF, 0xFF, 0xFF, 0x7F]), "too large" },
        { "bytes after the shots", Pack([.. Head(), 1, 10, .. Quanta(137), 0, 9]), "after its last shot" },
        { "a body that unpacks too far", Pack(new byte[RunRecordFormat.MaxBodyBytes + 1]), "unpacks to more" },
    };

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_record_no_game_could_have_written_is_refused_with_the_reason(string what, byte[] data, string reason)
    {
        // A refusal must return false, leave the record null and give a reason, without throwing.
        var ok = RunRecordFormat.TryRead(data, out var record, out var error);

        Assert.False(ok, what);
        Assert.Null(record);
        Assert.Contains(reason, error, StringComparison.Ordinal);
    }

    /// <summary>Seed 0, Weapon1, Character1, Crosshair1, facing right.</summary>
    private static byte[] Head() => [0, 0, 0, 0, 0, 5, 8, 0];

    /// <summary>
    /// The two low bits tell the kind of step and are 0 for a step on the grid, so the tick count
    /// is shifted above them. 137 becomes 548, which Varint writes as 0xA4, 0x04.
    /// </summary>
    private static byte[] Quanta(int ticks) => Varint((uint)ticks << 2);

    /// <summary>
    /// The leading 1 marks a step stored as the four bytes of a float, which allows values the grid
    /// can't express, such as NaN or a negative step.
    /// </summary>
    private static byte[] Raw(float step) => [1, .. BitConverter.GetBytes(step)];

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit set while more follow. 0x80
    /// becomes 0x80, 0x01, and zero is the single byte 0.
    /// </summary>
    private static byte[] Varint(uint value)
    {
        var bytes = new List<byte>();
        while (value >= 0x80)
        {
            bytes.Add((byte)(value | 0x80));
            value >>= 7;
        }

        bytes.Add((byte)value);
        return [.. bytes];
    }

    private static byte[] Pack(byte[] body)
    {
        var output = new MemoryStream();
        output.Write("PRUN"u8);
        output.WriteByte(RunRecordFormat.Version);
        // Closing the deflate stream writes its final block, so the array must be taken after this
        // block ends. The signature and version stay uncompressed in front of it.
        using (var deflate = new DeflateStream(output, CompressionLevel.Fastest, leaveOpen: true))
        {
            deflate.Write(body);
        }

        return output.ToArray();
    }
}
