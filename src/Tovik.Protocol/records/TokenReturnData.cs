namespace Tovik;

/// <summary>A session token for later requests.</summary>
public class TokenReturnData : ReturnData
{
    public string? token;
}
