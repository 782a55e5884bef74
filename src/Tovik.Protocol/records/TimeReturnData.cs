namespace Tovik;

/// <summary>The server's clock.</summary>
public class TimeReturnData : ReturnData
{
    /// <summary>Milliseconds since the Unix epoch.</summary>
    public long timestamp;
    public DateTime date_time;
}
