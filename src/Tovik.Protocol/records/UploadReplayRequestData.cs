namespace Tovik;

/// <summary>The record of a settled run, sent after its settlement ("transaction.upload_replay") so the server can play it through and confirm it.</summary>
public class UploadReplayRequestData : RequestData
{
    public string? UserId;

    /// <summary>The settlement the run got (<see cref="CalculateReturnData.TransactionId"/>).</summary>
    public long TransactionId;

    /// <summary>The run's record as written by the record format, in base64.</summary>
    public string? Record;
}
