using Tovik.Engine.Hosting;

namespace Tovik.Engine;

/// <summary>The live cameras and sprite renderers of one engine run, for the backend to draw.</summary>
public sealed class WorldRenderList : IEngineModule
{
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<Camera> _cameras = [];
    private long _sequence;
    private bool _dirty;

    /// <summary>The live sprites, bottom first.</summary>
    public IReadOnlyList<SpriteRenderer> Sprites
    {
        get
        {
            if (_dirty)
            {
                Sort();
            }

            return _sprites;
        }
    }

    /// <summary>The first live camera.</summary>
    public Camera? MainCamera => _cameras.Count > 0 ? _cameras[0] : null;

    public void Attach(EngineRuntime runtime)
    {
    }

    internal void Add(SpriteRenderer sprite)
    {
        sprite.Sequence = ++_sequence;
        _sprites.Add(sprite);
        _dirty = true;
    }

    internal void Remove(SpriteRenderer sprite) => _sprites.Remove(sprite);

    internal void Add(Camera camera) => _cameras.Add(camera);

    internal void Remove(Camera camera) => _cameras.Remove(camera);

    internal void MarkOrderDirty() => _dirty = true;

    private void Sort()
    {
        // Insertion sort: stable, allocation-free, and nearly sorted lists cost next to nothing.
        for (var i = 1; i < _sprites.Count; i++)
        {
            var item = _sprites[i];
            var j = i - 1;
            while (j >= 0 && Before(item, _sprites[j]))
            {
                _sprites[j + 1] = _sprites[j];
                j--;
            }

            _sprites[j + 1] = item;
        }

        _dirty = false;
    }

    private static bool Before(SpriteRenderer a, SpriteRenderer b) =>
        a.SortingOrder < b.SortingOrder || (a.SortingOrder == b.SortingOrder && a.Sequence < b.Sequence);
}
