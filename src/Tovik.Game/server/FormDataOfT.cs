using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tovik;

/// <summary>A content-endpoint request with the sender's callback, which is never written to the wire.</summary>
public class FormData<T> : FormData
    where T : ReturnData
{
    [JsonIgnore]
    public Action<T>? Callback;

    /// <summary>Clears the callback, then calls it with the payload read as a <typeparamref name="T"/>; a second call does nothing.</summary>
    public override void ExecuteCallback(JToken? returnData) => ReturnRecords.Deliver(ref Callback, returnData);
}
