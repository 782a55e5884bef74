using Tovik.Engine;

namespace Tovik;

/// <summary>
/// One persistent instance that lives until the application shuts down. On the desktop the process
/// ends by its own means when the window closes, so destruction only forgets the instance.
/// </summary>
public sealed class IapApplicationQuitTempFix : Component
{
    /// <summary>The instance of the running engine.</summary>
    public static IapApplicationQuitTempFix? Instance
    {
        get => GameRuntimeState.Find()?.IapFix;
        private set => GameRuntimeState.Current.IapFix = value;
    }

    protected override void Awake()
    {
        if (Instance is not null && !Instance.IsDestroyed)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }
        Instance = this;
        SceneObject.MarkPersistent();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this))
        {
            Instance = null;
        }
    }
}
