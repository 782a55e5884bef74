using System.Collections.Concurrent;
using System.Diagnostics;
using System.Threading.Channels;
using Microsoft.Extensions.Logging;
using Tovik.Server.Metrics;
using Tovik.Server.Storage;

namespace Tovik.Server.Replays;

/// <summary>
/// Plays uploaded records through, outside the request path, on threads of its own. The database is
/// the queue: a record is stored pending before it is queued here, so a full queue, a restart or a
/// worker on another node loses nothing; a sweep of the pending rows (at start, after an overflow,
/// and now and then) fills the bounded in-memory queue again. A confirmed run enters the high-score
/// board when it beats the player's entry; a refused one is logged (its reason only) and counted.
/// </summary>
public sealed class ReplayVerifier : IAsyncDisposable
{
    private const int SweepBatch = 64;

    /// <summary>Plays a record that made the game fail this often before refusing it: the failure may be the server's (a starved boot), not the record's.</summary>
    public const int GameFailureTries = 3;

    private readonly IGameStore _store;
    private readonly Func<RunRecord, CancellationToken, RunReplayResult> _play;
    private readonly string _board;
    private readonly TimeSpan _budget;
    private readonly TimeSpan _sweepEvery;
    private readonly TimeProvider _clock;
    private readonly ServerMetrics _metrics;
    private readonly ILogger _logger;
    private readonly Channel<long> _queue;
    private readonly ConcurrentDictionary<long, byte> _inFlight = new();
    private readonly ConcurrentDictionary<long, int> _gameFailures = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread[] _workers;

    // Set when pending rows may be in the database but not in the queue.
    private int _sweep = 1;

    // Completed by Wake, so an idle worker sweeps at once instead of at its next interval.
    private TaskCompletionSource _woken = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <param name="play">Plays a record headless (the game's <see cref="RunReplay"/> on the server).</param>
    /// <param name="workers">Threads that replay; 0 takes records and leaves them pending for another node.</param>
    /// <param name="capacity">Records the in-memory queue holds.</param>
    /// <param name="budget">The longest one replay may take.</param>
    /// <param name="sweepEvery">How often an idle worker looks for pending rows it was not told of (another node's, say).</param>
    public ReplayVerifier(
        IGameStore store, Func<RunRecord, CancellationToken, RunReplayResult> play, string board, int workers, int capacity, TimeSpan budget,
        TimeSpan sweepEvery, TimeProvider clock, ServerMetrics metrics, ILogger logger)
    {
        _store = store;
        _play = play;
        _board = board;
        _budget = budget;
        _sweepEvery = sweepEvery;
        _clock = clock;
        _metrics = metrics;
        _logger = logger;
        _queue = Channel.CreateBounded<long>(new BoundedChannelOptions(capacity) { FullMode = BoundedChannelFullMode.DropWrite, SingleWriter = false });
        _workers = [.. Enumerable.Range(0, workers).Select(i => new Thread(Work)
        {
            IsBackground = true,
            Name = "replay-" + i.ToString(System.Globalization.CultureInfo.InvariantCulture),
            // A game hosting the server keeps its frames ahead of a replay.
            Priority = ThreadPriority.BelowNormal,
        })];
    }

    /// <summary>Records waiting in memory for a worker.</summary>
    public int Waiting => _queue.Reader.Count;

    /// <summary>Starts the workers; the first one to be free picks up what was left pending.</summary>
    public void Start()
    {
        // The workers carry nothing of the starting flow (a game that hosts the server has its engine there).
        using (ExecutionContext.SuppressFlow())
        {
            foreach (var worker in _workers)
            {
                worker.Start();
            }
        }
    }

    /// <summary>Queues a stored pending record; never waits. When the queue is full the record stays pending for a later sweep.</summary>
    public void Enqueue(long id)
    {
        if (!_queue.Writer.TryWrite(id))
        {
            Volatile.Write(ref _sweep, 1);
        }

        _metrics.ReplaysWaiting(_queue.Reader.Count);
    }

    /// <summary>Has the workers look for pending records (ones stored without being queued, such as an offline sync's).</summary>
    public void Wake()
    {
        Volatile.Write(ref _sweep, 1);
        Interlocked.Exchange(ref _woken, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously)).TrySetResult();
    }

    public async ValueTask DisposeAsync()
    {
        await _stop.CancelAsync();
        _queue.Writer.TryComplete();
        foreach (var worker in _workers.Where(w => w.IsAlive))
        {
            await Task.Run(() => worker.Join(TimeSpan.FromSeconds(10)));
        }

        _stop.Dispose();
    }

    private void Work()
    {
        Task<bool>? wait = null;
        while (!_stop.IsCancellationRequested)
        {
            try
            {
                if (_queue.Reader.TryRead(out var id))
                {
                    _metrics.ReplaysWaiting(_queue.Reader.Count);
                    Verify(id);
                }
                else if (Interlocked.Exchange(ref _sweep, 0) == 1)
                {
                    Sweep();
                }
                else if (!WaitForWork(ref wait))
                {
                    Volatile.Write(ref _sweep, 1);
                }
            }
            catch (OperationCanceledException) when (_stop.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                // Whatever failed (mostly the store), the record stays pending and a later sweep takes it again;
                // a worker thread that let it out would take the whole server down.
                _logger.LogWarning("A replay worker failed ({Kind}): {Reason}", e.GetType().Name, e.Message);
                Volatile.Write(ref _sweep, 1);
                _stop.Token.WaitHandle.WaitOne(TimeSpan.FromSeconds(1));
            }
        }
    }

    /// <summary>
    /// Waits for a queued record or a wake; false when the sweep interval passed first. An unfinished wait
    /// for the queue goes on next time, so waits do not pile up on it.
    /// </summary>
    private bool WaitForWork(ref Task<bool>? wait)
    {
        wait ??= _queue.Reader.WaitToReadAsync(_stop.Token).AsTask();
        // Taken before the flag is read, so a wake between the two is not missed.
        var woken = Volatile.Read(ref _woken).Task;
        if (Volatile.Read(ref _sweep) == 1)
        {
            return true;
        }

        if (Task.WaitAny([wait, woken], _sweepEvery) < 0)
        {
            return false;
        }

        if (wait.IsCompleted)
        {
            // Cancelled when the server stops, completed when the queue closes: the loop sees either.
            _stop.Token.ThrowIfCancellationRequested();
            wait = null;
        }

        return true;
    }

    private void Sweep()
    {
        long after = 0;
        while (true)
        {
            var last = after;
            var pending = _store.ReadAsync(session => session.PendingReplays(last, SweepBatch), _stop.Token).GetAwaiter().GetResult();
            foreach (var id in pending.Where(id => !_inFlight.ContainsKey(id)))
            {
                if (!_queue.Writer.TryWrite(id))
                {
                    // Full: the workers drain it first, then look again.
                    Volatile.Write(ref _sweep, 1);
                    return;
                }
            }

            if (pending.Count < SweepBatch)
            {
                return;
            }

            after = pending[^1];
        }
    }

    private void Verify(long id)
    {
        // A record may be queued twice (an upload and a sweep); only one worker plays it.
        if (!_inFlight.TryAdd(id, 0))
        {
            return;
        }

        try
        {
            var (replay, settlement) = _store.ReadAsync(session =>
                session.FindReplay(id) is { State: ReplayState.Pending } found ? (found, session.FindSettlement(found.SettlementId)) : (null, null), _stop.Token)
                .GetAwaiter().GetResult();
            if (replay is null)
            {
                return;
            }

            var started = Stopwatch.GetTimestamp();
            string? refusal;
            using (var budget = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token))
            {
                budget.CancelAfter(_budget);
                refusal = settlement is null ? ReplayCheck.Unreadable : ReplayCheck.Refusal(replay.Record, settlement, _play, budget.Token, _stop.Token);
            }

            _metrics.Replayed(Stopwatch.GetElapsedTime(started));
            if (refusal == ReplayCheck.GameFailed && _gameFailures.AddOrUpdate(id, 1, (_, tries) => tries + 1) < GameFailureTries)
            {
                // Left pending: a later sweep plays it again.
                _logger.LogWarning("The game failed playing the run record of settlement {SettlementId}; it stays pending for another try", replay.SettlementId);
                return;
            }

            _gameFailures.TryRemove(id, out _);
            var state = refusal is null ? ReplayState.Confirmed : ReplayState.Refused;
            var settled = _store.WriteAsync(session =>
            {
                var now = _clock.GetUtcNow();
                if (!session.SetReplayState(id, state, now))
                {
                    return false;
                }

                if (state == ReplayState.Confirmed)
                {
                    EnterBoard(session, replay, now);
                }

                return true;
            }).GetAwaiter().GetResult();
            if (!settled)
            {
                return;
            }

            _metrics.Replay(refusal is null ? ReplayOutcome.Confirmed : ReplayOutcome.Refused);
            if (refusal is not null)
            {
                _logger.LogWarning("The run record of settlement {SettlementId} was refused: {Reason}", replay.SettlementId, refusal);
            }
        }
        finally
        {
            _inFlight.TryRemove(id, out _);
        }
    }

    /// <summary>The confirmed run's score goes on the board when it beats the player's entry there.</summary>
    private void EnterBoard(IStoreSession session, ReplayRecord replay, DateTimeOffset now)
    {
        // Boards are of games-services accounts, whose address is the game's user id.
        if (session.FindAccount(replay.UserId) is null)
        {
            return;
        }

        if (session.FindScore(_board, replay.UserId) is not { } entry || replay.Score > entry.Score)
        {
            session.SaveScore(_board, replay.UserId, replay.Score, now, replay.ReplayId);
        }
    }
}
