namespace Tovik.Server.Rules;

/// <summary>
/// Whether a score can be made of exactly N clays, each worth the points of one of the waves
/// played. Subtracting the smallest point value turns it into "make the rest from at most N
/// steps", and an optimal way never needs more than <c>max step</c> smaller steps, so a table
/// of max step squared values answers any score.
/// </summary>
public sealed class ScoreReach
{
    private const int LargestStep = 2000;

    private readonly long _base;
    private readonly int _maxStep;
    private readonly int[] _fewest;

    public ScoreReach(IEnumerable<int> points)
    {
        var distinct = points.Distinct().Order().ToArray();
        if (distinct.Length == 0)
        {
            throw new ArgumentException("A run needs at least one wave's points.", nameof(points));
        }

        _base = distinct[0];
        var steps = distinct.Skip(1).Select(p => (int)(p - _base)).ToArray();
        _maxStep = steps.Length == 0 ? 0 : steps[^1];
        if (_maxStep > LargestStep)
        {
            throw new InvalidDataException($"Wave points differ by more than {LargestStep}; runs cannot be checked.");
        }

        var size = Math.Max(1, _maxStep * _maxStep);
        _fewest = new int[size];
        Array.Fill(_fewest, int.MaxValue);
        _fewest[0] = 0;
        for (var value = 1; value < size; value++)
        {
            foreach (var step in steps)
            {
                if (step <= value && _fewest[value - step] != int.MaxValue)
                {
                    _fewest[value] = Math.Min(_fewest[value], _fewest[value - step] + 1);
                }
            }
        }
    }

    public bool CanReach(long score, long clays)
    {
        if (score < 0 || clays < 0)
        {
            return false;
        }

        var rest = score - (clays * _base);
        if (rest < 0)
        {
            return false;
        }

        if (_maxStep == 0)
        {
            return rest == 0;
        }

        if (rest > clays * _maxStep)
        {
            return false;
        }

        // The part made of smaller steps has the rest's remainder and stays below max step squared.
        var fewest = long.MaxValue;
        for (long part = rest % _maxStep; part < _fewest.Length && part <= rest; part += _maxStep)
        {
            if (_fewest[part] != int.MaxValue)
            {
                fewest = Math.Min(fewest, _fewest[part] + ((rest - part) / _maxStep));
            }
        }

        return fewest <= clays;
    }
}
