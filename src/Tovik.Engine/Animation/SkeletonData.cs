using System.Numerics;

namespace Tovik.Engine.Animation;

/// <summary>
/// A rig: bones in a tree, picture parts pinned to bones, and named keyframed animations.
/// Shared by every instance made from it; instances keep their own playback state.
/// </summary>
public sealed class SkeletonData
{
    private readonly List<BoneData> _bones = [];
    private readonly List<PartData> _parts = [];
    private readonly Dictionary<string, SkeletonClip> _animations = new(StringComparer.Ordinal);

    public SkeletonData(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public IReadOnlyList<BoneData> Bones => _bones;

    /// <summary>Parts in drawing order, back to front.</summary>
    public IReadOnlyList<PartData> Parts => _parts;

    public IReadOnlyDictionary<string, SkeletonClip> Animations => _animations;

    /// <summary>Adds a bone; parents must be added before their children. Positions are in world units.</summary>
    public SkeletonData Bone(string name, string? parent, Vector2 position, float rotation = 0, Vector2? scale = null)
    {
        if (BoneIndex(name) >= 0)
        {
            throw new ArgumentException($"Rig '{Name}' already has a bone '{name}'.", nameof(name));
        }
        var parentIndex = parent is null ? -1 : RequireBone(parent);
        _bones.Add(new BoneData(name, parentIndex, position, rotation, scale ?? Vector2.One));
        return this;
    }

    /// <summary>Pins the picture under <paramref name="pictureKey"/> to a bone, centred at an offset from it.</summary>
    public SkeletonData Part(string name, string bone, string pictureKey, Vector2 offset, float rotation = 0, float scale = 1, float alpha = 1)
    {
        if (PartIndex(name) >= 0)
        {
            throw new ArgumentException($"Rig '{Name}' already has a part '{name}'.", nameof(name));
        }
        _parts.Add(new PartData(name, RequireBone(bone), pictureKey, offset, rotation, scale, alpha));
        return this;
    }

    public SkeletonClip Animation(string name, float duration)
    {
        var clip = new SkeletonClip(this, name, duration);
        _animations.Add(name, clip);
        return clip;
    }

    public int BoneIndex(string name) => _bones.FindIndex(b => b.Name == name);

    public int PartIndex(string name) => _parts.FindIndex(p => p.Name == name);

    internal int RequireBone(string name)
    {
        var index = BoneIndex(name);
        return index >= 0 ? index : throw new ArgumentException($"Rig '{Name}' has no bone '{name}'.", nameof(name));
    }

    internal int RequirePart(string name)
    {
        var index = PartIndex(name);
        return index >= 0 ? index : throw new ArgumentException($"Rig '{Name}' has no part '{name}'.", nameof(name));
    }
}
