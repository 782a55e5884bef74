namespace Tovik.Engine;

/// <summary>Feeds the raw state of keys, pointer, touches and axes into the engine once per frame, at the input point.</summary>
public interface IInputBackend
{
    /// <summary>Called at the start of every frame; the frame's keys start released, so report every key held now.</summary>
    void Poll(InputFrame frame);
}
