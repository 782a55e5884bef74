namespace Tovik;

/// <summary>The record of a settled run, sent after its settlement ("transaction.upload_replay") so the server can play it through and confirm it.</summary>
public class UploadReplayRequestData : RequestData
{
    /// <summary>
    /// The largest record that travels, here or in an offline journal's run. A run's record is a few hundred bytes,
    /// a pessimistic three-minute one about 5 KiB; in base64 inside the hex envelope it grows about 2.7 times, so one
    /// still fits the server's 64 KiB request body with room to spare.
    /// </summary>
    public const int MostRecordBytes = 16 * 1024;

    public string? UserId;

    /// <summary>The settlement the run got (<see cref="CalculateReturnData.TransactionId"/>).</summary>
    public long TransactionId;

    /// <summary>The run's record as written by the record format, in base64.</summary>
    public string? Record;
}
