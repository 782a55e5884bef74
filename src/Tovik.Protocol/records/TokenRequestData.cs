namespace Tovik;

/// <summary>An id token to log in with, or the last session token to renew.</summary>
public class TokenRequestData : RequestData
{
    public string? token;
}
