/*
 * Shows a sequence of pictures on one object by writing to its Image or, failing that, its
 * SpriteRenderer. Bind picks the component and returns null when the object has neither. The
 * binding then finds the key due at each sampled time and remembers the last one shown, so the
 * picture is set only when the key changes; Restart clears that memory.
 */
using Tovik.Engine.UI;

namespace Tovik.Engine.Animation;

/// <summary>Swaps the picture of an object's UI image or sprite at given times, as a flip-book.</summary>
public sealed class SpriteTrack : AnimationTrack
{
    private readonly (float Time, Picture? Picture)[] _keys;

    /// <summary>A flip-book; <paramref name="keys"/> must be in time order.</summary>
    public SpriteTrack(string path, params (float Time, Picture? Picture)[] keys)
        : base(path)
    {
        for (var i = 1; i < keys.Length; i++)
        {
            if (keys[i].Time < keys[i - 1].Time)
            {
                throw new ArgumentException("The pictures of a sprite track must be in time order.", nameof(keys));
            }
        }

        _keys = keys;
    }

    /// <inheritdoc/>
    public override float EndTime => _keys.Length == 0 ? 0f : _keys[^1].Time;

    /// <inheritdoc/>
    public override TrackBinding? Bind(Transform target)
    {
        var image = target.SceneObject.GetComponent<Image>();
        var sprite = image == null ? target.SceneObject.GetComponent<SpriteRenderer>() : null;
        return image == null && sprite == null ? null : new Binding(this, image, sprite);
    }

    private sealed class Binding(SpriteTrack track, Image? image, SpriteRenderer? sprite) : TrackBinding
    {
        /// <summary>
        /// Index of the key last applied, or -1 when none has been since binding or restarting.
        /// </summary>
        private int _shown = -1;

        public override bool Restart(Transform target)
        {
            var nowImage = target.SceneObject.GetComponent<Image>();
            var nowSprite = nowImage == null ? target.SceneObject.GetComponent<SpriteRenderer>() : null;
            // The binding holds on to its component, so it can be reused only while the lookup
            // still finds the same one.
            if (nowImage != image || nowSprite != sprite)
            {
                return false;
            }

            // Forces the next due key to be written again, even if it was the last one shown.
            _shown = -1;
            return true;
        }

        public override void Sample(float time)
        {
            var keys = track._keys;
            var index = -1;
            // Searches from the first key each time, so time may also run backwards. With keys at
            // 0, 0.1 and 0.2, time 0.15 gives index 1; of keys with equal times the last wins.
            while (index + 1 < keys.Length && keys[index + 1].Time <= time)
            {
                index++;
            }

            // Before the first key the object keeps the picture it already has.
            if (index < 0 || index == _shown)
            {
                return;
            }

            _shown = index;
            if (image != null)
            {
                image.Picture = keys[index].Picture;
            }
            else
            {
                sprite!.Picture = keys[index].Picture;
            }
        }
    }
}
