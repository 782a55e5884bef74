namespace Tovik.Engine;

/// <summary>Scenes registered by build index with their builders, and loading them.</summary>
public static class Scenes
{
    private static SceneGraph Graph => EngineRuntime.Require().Scenes;

    public static Scene ActiveScene => Graph.ActiveScene;

    public static void Register(int buildIndex, string name, Action build) => Graph.Register(buildIndex, name, build);

    /// <summary>Loads the scene; with <paramref name="allowActivation"/> false it waits at progress 0.9 until the caller allows it.</summary>
    public static SceneLoadOperation LoadAsync(int buildIndex, bool allowActivation = true) => Graph.LoadAsync(buildIndex, allowActivation);

    /// <summary>Replaces the active scene at the tree-changes point of this frame.</summary>
    public static SceneLoadOperation Load(int buildIndex) => Graph.LoadAsync(buildIndex);
}
