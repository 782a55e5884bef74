namespace Tovik.Engine;

/// <summary>Work done once per frame at the layout or the render point.</summary>
public interface IFrameSystem
{
    void Run();
}
