using Newtonsoft.Json.Linq;

namespace Tovik;

/// <summary>An answer as the game handles it: the code, a message and the payload.</summary>
public class ResponseData
{
    public int error;
    public string? message;
    public JToken? data;

    public ResponseData()
    {
    }

    /// <summary>A failure whose payload only carries its code.</summary>
    public ResponseData(int error)
    {
        this.error = error;
        data = new JObject { ["Error"] = error };
    }

    /// <summary>An answer whose payload gets the code as its "Error" member.</summary>
    public ResponseData(int error, string? message, JToken? data)
    {
        this.error = error;
        this.message = message;
        var payload = data is null || data.Type == JTokenType.Null ? new JObject() : data;
        if (payload is JObject obj)
        {
            obj["Error"] = error;
        }

        this.data = payload;
    }
}
