namespace Tovik;

/// <summary>One fixed pattern of throws: per beat, the side (0 none, 1 left, 2 right) and the kind (0 none, 1 clay, 2 bomb).</summary>
public sealed class LevelDesign
{
    public int index;
    public List<int> position = [];
    public List<int> types = [];
}
