namespace Tovik.Engine;

/// <summary>Object-tree builders registered under keys; also reachable through <see cref="Assets.LoadAsync{T}"/> as <see cref="Template"/>.</summary>
public static class Templates
{
    private static TemplateRegistry Registry => EngineRuntime.Require().Templates;

    public static Template Register(string key, Func<SceneObject> build) => Registry.Register(key, build);

    public static Template? Find(string key) => Registry.Find(key);

    public static SceneObject Instantiate(string key, Transform? parent = null) => Registry.Instantiate(key, parent);
}
