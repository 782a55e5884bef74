using System.Numerics;

namespace Tovik.Engine.Animation;

/// <summary>
/// A named, timed set of tracks and events. Clips are shared data: an animator binds a
/// clip's tracks to its own objects each time a state starts, so one clip serves many objects.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = [];
    private readonly List<AnimationEvent> _events = [];

    /// <summary>An empty clip; its length grows with the tracks and events added.</summary>
    public AnimationClip(string name, bool loop = false)
    {
        Name = name;
        Loop = loop;
    }

    /// <summary>The name an animator's override replaces the clip by.</summary>
    public string Name { get; }

    /// <summary>Whether playback starts again at the end.</summary>
    public bool Loop { get; }

    /// <summary>Seconds from the start to the last track change or event.</summary>
    public float Length { get; private set; }

    /// <summary>The tracks in the order they are applied.</summary>
    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>The events sorted by time (equal times keep the order they were added in).</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Makes the clip at least <paramref name="length"/> seconds long.</summary>
    public AnimationClip WithLength(float length)
    {
        Length = Math.Max(Length, length);
        return this;
    }

    /// <summary>Adds a track.</summary>
    public AnimationClip Add(AnimationTrack track)
    {
        _tracks.Add(track);
        Length = Math.Max(Length, track.EndTime);
        return this;
    }

    /// <summary>Adds an event at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddEvent(float time, string name, string? argument = null)
    {
        var index = _events.Count;
        while (index > 0 && _events[index - 1].Time > time)
        {
            index--;
        }

        _events.Insert(index, new AnimationEvent(time, name, argument));
        Length = Math.Max(Length, time);
        return this;
    }

    /// <summary>Adds a scale tween.</summary>
    public AnimationClip Scale(string path, Vector3? from, Vector3 to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(new ScaleTrack(path, from, to, start, duration, ease));

    /// <summary>Adds a position tween.</summary>
    public AnimationClip Position(string path, Vector3? from, Vector3 to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(new PositionTrack(path, from, to, start, duration, ease));

    /// <summary>Adds an alpha tween.</summary>
    public AnimationClip Alpha(string path, float? from, float to, float start, float duration, Ease ease = Ease.Linear) =>
        Add(new AlphaTrack(path, from, to, start, duration, ease));

    /// <summary>Adds a flip-book of pictures.</summary>
    public AnimationClip Sprites(string path, params (float Time, Picture? Picture)[] keys) => Add(new SpriteTrack(path, keys));

    /// <summary>Switches an object on or off at <paramref name="time"/>.</summary>
    public AnimationClip SetActive(string path, float time, bool active) => Add(new ActiveTrack(path, time, active));
}
