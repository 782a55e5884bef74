namespace Tovik;

/// <summary>
/// The level-design table: one row per launch slot. A design is a run of consecutive rows with
/// the same group and index; designs are numbered from 1 without gaps in each group, and a
/// design's first row must differ in index from the row before it, or the intake would merge them.
/// </summary>
public class StaticLevel : StaticTable<StaticLevelData>
{
    private readonly Dictionary<level, int> _designCount = [];

    /// <summary>Number of designs in <paramref name="group"/>.</summary>
    public int DesignCount(level group) => _designCount.GetValueOrDefault(group);

    protected override void Validate(string key)
    {
        _designCount.Clear();
        var seen = new Dictionary<(level, int), int>();
        (level Group, int Index)? previous = null;
        for (var i = 0; i < dataArray.Length; i++)
        {
            var row = dataArray[i];
            var number = i + 1;
            if (row.Index < 1)
            {
                throw Bad(key, number, $"index must be 1 or more, was {row.Index}");
            }

            if (row.Left is not (0 or 1) || row.Right is not (0 or 1) || (row.Left == 1 && row.Right == 1))
            {
                throw Bad(key, number, $"left and right must be 0 or 1 and name one side at most, were {row.Left} and {row.Right}");
            }

            if (row.Type is not (0 or 1 or 2))
            {
                throw Bad(key, number, $"type must be 0 (nothing), 1 (clay) or 2 (bomb), was {row.Type}");
            }

            var launches = row.Left == 1 || row.Right == 1;
            if (launches != (row.Type != 0))
            {
                throw Bad(key, number, launches
                    ? "a slot that launches needs type 1 (clay) or 2 (bomb)"
                    : $"type {row.Type} needs a side: left or right must be 1");
            }

            if (previous is { } before && before.Index == row.Index)
            {
                if (before.Group != row.LEVEL)
                {
                    throw Bad(key, number, $"follows a {before.Group} row with the same index {row.Index}; a new design needs another index than the row before");
                }

                continue;
            }

            if (seen.TryGetValue((row.LEVEL, row.Index), out var first))
            {
                throw Bad(key, number, $"{row.LEVEL} design {row.Index} already started at row {first}; its rows must be consecutive");
            }

            var count = _designCount.GetValueOrDefault(row.LEVEL);
            if (row.Index != count + 1)
            {
                throw Bad(key, number, $"{row.LEVEL} design {row.Index} breaks the numbering; the next {row.LEVEL} design is {count + 1}");
            }

            seen[(row.LEVEL, row.Index)] = number;
            _designCount[row.LEVEL] = row.Index;
            previous = (row.LEVEL, row.Index);
        }
    }
}
