using Newtonsoft.Json.Linq;

namespace Tovik;

/// <summary>A game-server request before encryption: type, user, login token, game and data.</summary>
public class ConnectionData
{
    public string? req_type;
    public string? user_id;
    public string? token;
    public string? game_id;
    public IRequestData? data;

    /// <summary>Hands the answer's payload to the sender; the base has no sender to call.</summary>
    public virtual void ExecuteCallback(JToken? returnData)
    {
    }
}
