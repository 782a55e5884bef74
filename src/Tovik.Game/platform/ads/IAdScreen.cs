namespace Tovik;

/// <summary>Where the ad network plays its videos: the game draws them over everything. Play may be called from any thread.</summary>
public interface IAdScreen
{
    void Play(AdVideo video);
}
