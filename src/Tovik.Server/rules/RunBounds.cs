namespace Tovik.Server.Rules;

/// <summary>
/// What a run to a given wave can hold under the wave and level tables: at most the clays its
/// waves can throw (the clay-richest design of every group each wave draws), a score between
/// those clays taken from the cheapest and from the dearest waves, and at least the time its
/// waves take to throw them. Waves after the last designed one repeat its row.
/// </summary>
public sealed class RunBounds
{
    /// <summary>The wait and the banner before a wave's first throw.</summary>
    public static readonly TimeSpan WaveIntro = TimeSpan.FromSeconds(3.5);

    private const int Designed = StaticWave.LastDesignedWave;

    private readonly GameTables _tables;
    private readonly TimeSpan[] _shortestWave = new TimeSpan[Designed];

    public RunBounds(GameTables tables)
    {
        _tables = tables;
        for (var wave = 1; wave <= Designed; wave++)
        {
            // Every slot of a design costs one timeframe, thrown or not; the shortest designs make the shortest wave.
            var slots = LevelList.Of(tables.Wave(wave)).Sum(group => tables.Designs(group).Min(design => design.Length));
            _shortestWave[wave - 1] = WaveIntro + TimeSpan.FromSeconds(slots * (double)tables.Wave(wave).Timeframe);
        }
    }

    /// <summary>Whether a run to <paramref name="wave"/> can have broken <paramref name="clays"/> clays for <paramref name="score"/> points.</summary>
    public bool Holds(int wave, long clays, long score) =>
        wave >= 1 && clays >= 0 && clays <= _tables.MostClaysThrough(wave)
        && score >= LeastScore(wave, clays) && score <= MostScore(wave, clays);

    /// <summary>The score of <paramref name="clays"/> clays broken in the dearest waves up to <paramref name="wave"/>.</summary>
    public long MostScore(int wave, long clays)
    {
        long score = 0;
        var top = Math.Min(wave, Designed);
        if (wave > Designed)
        {
            var fromRepeats = Math.Min(clays, (long)(wave - Designed) * _tables.MostClaysOfWave(Designed));
            score += fromRepeats * _tables.Wave(Designed).Point;
            clays -= fromRepeats;
        }

        for (var w = top; w >= 1 && clays > 0; w--)
        {
            var taken = Math.Min(clays, _tables.MostClaysOfWave(w));
            score += taken * _tables.Wave(w).Point;
            clays -= taken;
        }

        return score;
    }

    /// <summary>The score of <paramref name="clays"/> clays broken in the cheapest waves up to <paramref name="wave"/>.</summary>
    public long LeastScore(int wave, long clays)
    {
        long score = 0;
        for (var w = 1; w <= Math.Min(wave, Designed) && clays > 0; w++)
        {
            var taken = Math.Min(clays, _tables.MostClaysOfWave(w));
            score += taken * _tables.Wave(w).Point;
            clays -= taken;
        }

        return score + (clays * _tables.Wave(Designed).Point);
    }

    /// <summary>
    /// The least time a run to <paramref name="wave"/> that broke <paramref name="clays"/> clays
    /// took: every earlier wave whole, the last one's intro, and one slot for each clay that the
    /// earlier waves could not have thrown.
    /// </summary>
    public TimeSpan ShortestRun(int wave, long clays)
    {
        var earlier = TimeSpan.Zero;
        for (var w = 1; w < Math.Min(wave, Designed + 1); w++)
        {
            earlier += _shortestWave[w - 1];
        }

        if (wave > Designed + 1)
        {
            earlier += _shortestWave[Designed - 1] * (wave - Designed - 1);
        }

        var inLastWave = Math.Max(0, clays - _tables.MostClaysThrough(wave - 1));
        var slots = Math.Max(0, inLastWave - 1);
        return earlier + WaveIntro + TimeSpan.FromSeconds(slots * (double)_tables.Wave(Math.Max(wave, 1)).Timeframe);
    }
}
