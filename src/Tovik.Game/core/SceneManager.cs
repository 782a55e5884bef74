using System.Collections;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Changes scenes, with the loading overlay for the scenes that ask for it. A change with overlay
/// keeps it up for at least <see cref="SceneData.LoadingTimeMin"/> once the next scene is ready.
/// </summary>
public class SceneManager : Component
{
    private const float ReadyToActivate = 0.9f;

    private SceneData? _sceneData;
    private SceneObject? _loadingObject;
    private Enum.Scene _currentScene;
    private Action? _callback;
    private float _timer;

    /// <summary>The scene now shown, as last set by <see cref="ChangeScene"/>.</summary>
    public Enum.Scene CurrentScene => _currentScene;

    /// <summary>Loads the per-scene overlay settings.</summary>
    /// <exception cref="InvalidOperationException">The asset "SceneData" is missing.</exception>
    public async Task LoadAssetAsync(AddressableManager addressable)
    {
        ArgumentNullException.ThrowIfNull(addressable);
        _sceneData = await addressable.LoadAssetAsync<SceneData>("SceneData")
            ?? throw new InvalidOperationException("The asset 'SceneData' is missing, so scene changes cannot know which scenes show the loading overlay.");
    }

    public void SetLoadingObject(SceneObject? loading) => _loadingObject = loading;

    /// <summary>Changes to <paramref name="nextScene"/>; <paramref name="callback"/> fires once the scene is active.</summary>
    /// <exception cref="InvalidOperationException">Scene data is not loaded yet, or has no entry for the scene.</exception>
    public void ChangeScene(Enum.Scene nextScene, Action? callback = null)
    {
        if (_sceneData == null)
        {
            throw new InvalidOperationException("A scene change needs the scene data; await LoadAssetAsync first.");
        }

        if (!_sceneData.Dictionary.TryGetValue(nextScene, out var showLoading))
        {
            throw new InvalidOperationException($"The scene data has no entry for the scene {nextScene}.");
        }

        _callback = callback;
        StartRoutine(ChangeSceneRoutine(nextScene, showLoading, _sceneData.LoadingTimeMin));
    }

    protected override void Awake() => _currentScene = (Enum.Scene)Scenes.ActiveScene.BuildIndex;

    private IEnumerator ChangeSceneRoutine(Enum.Scene nextScene, bool showLoading, float loadingTimeMin)
    {
        if (showLoading)
        {
            _loadingObject?.SetActive(true);
        }

        yield return null;
        var operation = Scenes.LoadAsync((int)nextScene, allowActivation: false);
        while (true)
        {
            if (operation.IsDone)
            {
                _currentScene = nextScene;
                if (showLoading)
                {
                    _loadingObject?.SetActive(false);
                }

                Util.ExecuteCallback(ref _callback);
                yield break;
            }

            // Real time, so that a change started while the game is paused still ends.
            _timer += Time.UnscaledDeltaTime;
            if (operation.Progress >= ReadyToActivate && (_timer >= loadingTimeMin || !showLoading))
            {
                _timer = 0f;
                operation.AllowActivation = true;
            }

            yield return null;
        }
    }
}
