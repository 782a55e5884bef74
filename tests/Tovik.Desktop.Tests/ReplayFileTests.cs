/*
 * Checks reading a run record from disk. One known record is written with RunRecordFormat and read
 * back through ReplayFile.Read, while damaged variants of the same bytes go through Program.Main
 * with --replay. The damaged cases compare the exit code, the single error line and the untouched
 * file.
 */
namespace Tovik.Desktop.Tests;

/// <summary>A record named by --replay is read before the window opens; anything that is no record stops the start with one line and stays as it was.</summary>
// It starts the entry, which writes to the process-wide standard error.
[Collection("Program entry")]
public sealed class ReplayFileTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tovik-replay-").FullName;

    private static readonly RunRecord _record = new(42, new Equipment(ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1), true, [new StepRun(600, 1f / 64f)], [new RunShot(30, true), new RunShot(200, false)]);

    public static TheoryData<string, string> Damaged()
    {
        // The bad cases start from valid bytes where they can: one keeps only the first half,
        // another keeps the first five bytes and replaces the rest with eight zeros. The word big
        // is only a marker, which the test turns into an oversized file.
        var good = RunRecordFormat.Write(_record);
        return new()
        {
            { "empty", "" },
            { "text", Convert.ToBase64String("not a record at all"u8) },
            { "cut short", Convert.ToBase64String(good[..(good.Length / 2)]) },
            { "damaged body", Convert.ToBase64String([.. good[..5], .. new byte[8]]) },
            { "oversized", "big" },
        };
    }

    [Fact]
    public void A_saved_record_reads_back_whole()
    {
        var path = Path.Combine(_folder, "last.run");
        File.WriteAllBytes(path, RunRecordFormat.Write(_record));

        var read = ReplayFile.Read(path);

        Assert.Equal((_record.Seed, _record.Equipment, _record.FacingLeft, _record.FrameCount), (read.Seed, read.Equipment, read.FacingLeft, read.FrameCount));
        Assert.Equal(_record.Shots, read.Shots);
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_file_that_is_no_record_stops_the_start_with_one_line_and_is_left_alone(string name, string base64)
    {
        var path = Path.Combine(_folder, name + ".run");
        // One byte above the limit is the smallest size that must be refused for its length.
        var bytes = base64 == "big" ? new byte[RunRecordFormat.MaxRecordBytes + 1] : Convert.FromBase64String(base64);
        File.WriteAllBytes(path, bytes);

        var errors = new StringWriter();
        var before = Console.Error;
        Console.SetError(errors);
        try
        {
            // The data folder lies inside the test's own folder, so whatever the start creates
            // there goes away in Dispose.
            Assert.Equal(Program.BadSetting, Program.Main(["--data-dir", Path.Combine(_folder, "data"), "--replay", path]));
        }
        finally
        {
            Console.SetError(before);
        }

        var line = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"The record {path} cannot be played: ", line, StringComparison.Ordinal);
        // Comparing the whole content proves that the refused file was neither rewritten nor
        // emptied.
        Assert.Equal(bytes, File.ReadAllBytes(path));
    }

    [Fact]
    public void A_missing_file_is_named()
    {
        var path = Path.Combine(_folder, "nowhere.run");

        // Read is called directly here, so the exception itself is checked, not the line the entry
        // prints.
        var error = Assert.Throws<Engine.SettingException>(() => ReplayFile.Read(path));

        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
