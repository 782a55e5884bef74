namespace Tovik;

/// <summary>Marks the records that travel as the data of a game-server request.</summary>
public interface IRequestData
{
}
