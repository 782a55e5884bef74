using Newtonsoft.Json.Linq;

namespace Tovik;

/// <summary>A content-endpoint request.</summary>
public class FormData
{
    public string? req_type;
    public string? name;
    public string? app_id;

    /// <summary>Hands the answer's payload to the sender; the base has no sender to call.</summary>
    public virtual void ExecuteCallback(JToken? returnData)
    {
    }
}
