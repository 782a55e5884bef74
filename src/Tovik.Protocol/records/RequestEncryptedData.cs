namespace Tovik;

/// <summary>The body of a game-server request: the game id and the envelope.</summary>
public class RequestEncryptedData
{
    public string? game_id;
    public string? data;
}
