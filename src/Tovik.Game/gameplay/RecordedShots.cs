namespace Tovik;

/// <summary>The shots of a record, handed to the shooter frame by frame as the record is played again.</summary>
public sealed class RecordedShots(IReadOnlyList<RunShot> shots)
{
    public const int Left = 1;
    public const int Right = 2;

    private int _next;

    /// <summary>The press of run frame <paramref name="frame"/>: 0 for none, else <see cref="Left"/> or <see cref="Right"/>.</summary>
    public int Take(int frame)
    {
        // Frames only go forward, so a shot whose frame has passed unplayed is skipped rather than fired late.
        while (_next < shots.Count && shots[_next].Frame < frame)
        {
            _next++;
        }

        if (_next < shots.Count && shots[_next].Frame == frame)
        {
            return shots[_next++].Left ? Left : Right;
        }

        return 0;
    }
}
