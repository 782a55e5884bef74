namespace Tovik;

/// <summary>The entries the server applied (now or at an earlier send) and the ones it refused, by id.</summary>
public class SyncOfflineReturnData : ReturnData
{
    public List<string> Applied = [];

    public List<string> Refused = [];
}
