using Tovik.Engine;
using Tovik.Engine.Hosting;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// Gives the image on its object the picture under <see cref="Key"/>, loaded when the object wakes up,
/// so a builder can name its art by key. The picture is released with the object.
/// </summary>
public sealed class PictureByKey : Component
{
    public string Key = string.Empty;

    private bool _holding;

    /// <summary>Adds an image showing the picture <paramref name="key"/> to <paramref name="target"/>.</summary>
    public static Image Show(SceneObject target, string key)
    {
        ArgumentNullException.ThrowIfNull(target);
        var image = target.GetComponent<Image>() ?? target.AddComponent<Image>();
        target.AddComponent<PictureByKey>().Key = key;
        return image;
    }

    protected override void Awake()
    {
        var image = GetComponent<Image>()
            ?? throw new InvalidOperationException($"'{Name}' shows the picture '{Key}' but has no image.");

        // Not awaited here: an awaiting Awake would belong to whatever context woke the object, and a test or
        // scene ending mid-load would leave it waiting forever. The store completes loads on the frame thread.
        var runtime = EngineRuntime.Current!;
        Assets.LoadAsync<Picture>(Key).ContinueWith(
            load =>
            {
                if (runtime.IsFrameThread)
                {
                    Apply(runtime, image, load);
                }
                else
                {
                    runtime.Context.Post(_ => Apply(runtime, image, load), null);
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default);
    }

    private void Apply(EngineRuntime runtime, Image image, Task<Picture?> load)
    {
        if (!load.IsCompletedSuccessfully)
        {
            Log.Error($"'{Name}' shows the picture '{Key}', which could not be loaded: {load.Exception?.GetBaseException().Message}");
            return;
        }

        var picture = load.GetAwaiter().GetResult();
        if (picture == null)
        {
            Log.Error($"'{Name}' shows the picture '{Key}', which is not among the assets.");
            return;
        }

        if (IsDestroyed)
        {
            runtime.Assets.Release(Key);
            return;
        }

        _holding = true;
        image.Picture = picture;
    }

    protected override void OnDestroy()
    {
        if (_holding)
        {
            _holding = false;
            Assets.Release(Key);
        }
    }
}
