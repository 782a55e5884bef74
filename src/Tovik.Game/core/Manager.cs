using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The service root: a persistent singleton whose object carries every manager of the game.
/// The managers are created in a fixed order when the root comes to life, and their assets
/// are loaded one step after another by <see cref="LoadAssetsAsync"/>.
/// </summary>
public class Manager : Singleton<Manager>
{
    public AddressableManager Addressable = null!;
    public SceneManager Scene = null!;
    public PopupManager Popup = null!;
    public PlayerPrefManager PlayerPref = null!;
    public AudioManager Audio = null!;
    public TutorialManager Tutorial = null!;
    public RequestManager Request = null!;
    public LoginManager Login = null!;
    public ReplayUploader Replays = null!;
    internal WorkerManager Worker = null!;
    public AdsManager Ads = null!;

    /// <summary>The full-screen overlay shown in front of everything while the game loads or waits.</summary>
    public SceneObject? FrontLoading { get; private set; }

    /// <summary>Loads what the managers need before the game scene starts; the steps run strictly in order.</summary>
    public async Task<bool> LoadAssetsAsync()
    {
        FrontLoading = await Addressable.InstantiateAsync("LoadingFront", Transform);
        FrontLoading.SetActive(false);
        Request.SetFrontLoading(FrontLoading);
        Ads.Network.Screen = AdOverlayBuilder.Build(Transform);
        await Request.LoadAssetAsync(Addressable);
        await Scene.LoadAssetAsync(Addressable);
        await Popup.LoadAssetAsync(Addressable);
        Scene.SetLoadingObject(FrontLoading);
        await Audio.LoadAssetAsync(Addressable);
        Ads.Initialize();
        return true;
    }

    // The order of the managers is their creation order; each one's creation hook runs as it is added.
    protected override void OnAwake()
    {
        Addressable = SceneObject.AddComponent<AddressableManager>();
        Scene = SceneObject.AddComponent<SceneManager>();
        Popup = SceneObject.AddComponent<PopupManager>();
        PlayerPref = SceneObject.AddComponent<PlayerPrefManager>();
        Audio = SceneObject.AddComponent<AudioManager>();
        Tutorial = SceneObject.AddComponent<TutorialManager>();
        Request = SceneObject.AddComponent<RequestManager>();
        Login = SceneObject.AddComponent<LoginManager>();
        Replays = SceneObject.AddComponent<ReplayUploader>();
        Worker = SceneObject.AddComponent<WorkerManager>();
        Ads = SceneObject.AddComponent<AdsManager>();
    }
}
