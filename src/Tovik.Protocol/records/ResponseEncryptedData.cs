namespace Tovik;

/// <summary>The body of a game-server answer: its payload is still an envelope text.</summary>
public class ResponseEncryptedData : ResponseData
{
    public new string? data;
}
