using System.Numerics;

namespace Tovik.Engine.Animation;

/// <summary>
/// Plays a rig's named animations on an object. Each part of the rig is a child object with a
/// sprite renderer, posed every frame from the current animation; mirroring flips the whole rig
/// left-right about the object's origin. The parts' pictures are given back when the rig is rebuilt or goes.
/// </summary>
public sealed class SkeletonAnimation : Component
{
    private readonly List<SpriteRenderer> _renderers = [];
    private readonly List<string> _heldPictures = [];
    private SkeletonData? _skeleton;
    private SkeletonPose? _pose;
    private SkeletonClip? _clip;
    private float _time;
    private int _times;
    private bool _flipX;
    private Color _tint = Color.White;

    /// <summary>The rig; setting it builds one child object per part.</summary>
    public SkeletonData? Skeleton
    {
        get => _skeleton;
        set => Build(value);
    }

    /// <summary>Speed factor of playback: 1 plays in real animation time.</summary>
    public float TimeScale { get; set; } = 1;

    /// <summary>The sorting order of the rig's back-most part; the others follow in drawing order.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX
    {
        get => _flipX;
        set => _flipX = value;
    }

    /// <summary>Tint multiplied into every part.</summary>
    public Color Tint
    {
        get => _tint;
        set => _tint = value;
    }

    /// <summary>The animation playing or last played, or none.</summary>
    public string? CurrentName => _clip?.Name;

    /// <summary>Seconds into the current animation, already scaled.</summary>
    public float CurrentTime => _time;

    public bool IsLooping => _times <= 0;

    public IReadOnlyList<SpriteRenderer> Parts => _renderers;

    /// <summary>Plays <paramref name="name"/> from the start, <paramref name="times"/> times, or without end when 0 or less.</summary>
    public void Play(string name, int times)
    {
        if (_skeleton is null || !_skeleton.Animations.TryGetValue(name, out var clip))
        {
            throw new ArgumentException($"The rig '{_skeleton?.Name}' has no animation '{name}'.", nameof(name));
        }
        _clip = clip;
        _time = 0;
        _times = times;
        Redraw();
    }

    /// <summary>Whether the current animation has played all its times; a looping one never completes.</summary>
    public bool IsComplete() => _clip is null || (_times > 0 && _time >= _clip.Duration * _times);

    /// <summary>
    /// Whether <paramref name="name"/> is done: it has played all its times, or another animation
    /// has replaced it (so a wait on it can never hang).
    /// </summary>
    public bool IsComplete(string name) => _clip is null || _clip.Name != name || IsComplete();

    /// <summary>Puts the current animation back to its first frame.</summary>
    public void Rewind()
    {
        _time = 0;
        Redraw();
    }

    /// <summary>Applies the current pose (and mirroring) at once, without waiting for the next frame.</summary>
    public void Redraw()
    {
        if (_pose is null || _skeleton is null)
        {
            return;
        }
        var clip = _clip;
        var local = 0f;
        if (clip is not null)
        {
            local = IsComplete() && _times > 0 ? clip.Duration : _time % clip.Duration;
        }
        _pose.Evaluate(clip, local, _flipX);
        for (var i = 0; i < _renderers.Count; i++)
        {
            var renderer = _renderers[i];
            var t = renderer.Transform;
            var p = _pose.PartPosition[i];
            var s = _pose.PartScale[i];
            t.LocalPosition = new Vector3(p.X, p.Y, 0);
            t.LocalRotation = _pose.PartRotation[i];
            t.LocalScale = new Vector3(s.X, s.Y, 1);
            renderer.FlipX = _flipX;
            renderer.SortingOrder = SortingOrder + i;
            var alpha = _pose.PartAlpha(i) * _tint.A;
            renderer.Color = _tint.WithAlpha(alpha);
            renderer.Enabled = alpha > 0.001f;
        }
    }

    protected override void Update()
    {
        if (_clip is not null)
        {
            _time += Time.DeltaTime * TimeScale;
            if (_times > 0)
            {
                _time = MathF.Min(_time, _clip.Duration * _times);
            }
            else if (_time > _clip.Duration * 1000)
            {
                // Keep a long loop's clock small so its precision never drifts.
                _time %= _clip.Duration;
            }
        }
        Redraw();
    }

    private void Build(SkeletonData? skeleton)
    {
        foreach (var renderer in _renderers)
        {
            SceneObject.Destroy(renderer.SceneObject);
        }
        _renderers.Clear();
        ReleasePictures();
        _skeleton = skeleton;
        _clip = null;
        _pose = null;
        if (skeleton is null)
        {
            return;
        }
        _pose = new SkeletonPose(skeleton);
        foreach (var part in skeleton.Parts)
        {
            var child = new SceneObject(part.Name, parent: Transform);
            var renderer = child.AddComponent<SpriteRenderer>();
            _renderers.Add(renderer);
            var key = part.PictureKey;
            Assets.LoadFor<Picture>(renderer, key, picture =>
            {
                if (picture != null)
                {
                    _heldPictures.Add(key);
                    renderer.Picture = picture;
                }
            });
        }
        Redraw();
    }

    protected override void OnDestroy() => ReleasePictures();

    private void ReleasePictures()
    {
        foreach (var key in _heldPictures)
        {
            Assets.Release(key);
        }

        _heldPictures.Clear();
    }
}
