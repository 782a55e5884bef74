namespace Tovik.Server.Storage;

/// <summary>
/// Group commit: the writes that arrive while a transaction commits wait together and then run
/// as the next transaction, so many writes share one durable commit. Every caller is answered
/// only after the commit that holds its write. A write that throws is undone alone: by SQLite
/// where it changed nothing before its failing statement, otherwise by running the others again
/// together and that write alone. Several lanes run transactions side by side for a database
/// that takes concurrent writers. Where a commit only hands its pages to the system, a stage of
/// its own makes them durable while the lane runs the next transactions, and answers the writes
/// after that: a sync covers every commit made before it began.
/// </summary>
internal sealed class WriteQueue : IDisposable
{
    // A write that keeps meeting a concurrent one (a row created meanwhile, a deadlock) gives up after this.
    private const int MaxAttempts = 10;

    private readonly Func<IWriteTransaction> _begin;
    private readonly Func<Exception, bool> _isTransient;
    private readonly int _batchLimit;
    private readonly Action<int>? _committed;
    private readonly Lane[] _lanes;
    private readonly Syncer? _syncer;

    /// <param name="begin">Opens one transaction.</param>
    /// <param name="isTransient">Whether a failure came from a concurrent writer, so running the write again may succeed.</param>
    /// <param name="lanes">Transactions that may run at once.</param>
    /// <param name="batchLimit">The most writes in one transaction; 1 gives each write a transaction of its own.</param>
    /// <param name="committed">Told how many writes each commit held, for the figures.</param>
    /// <param name="durable">
    /// Makes every commit made so far durable, for a store whose commits do not wait for the disk; null when they do.
    /// No write is answered before a call to it that began after its transaction ended. Two calls may run at once.
    /// </param>
    public WriteQueue(
        Func<IWriteTransaction> begin, Func<Exception, bool> isTransient, int lanes, int batchLimit, Action<int>? committed = null, Action? durable = null)
    {
        _syncer = durable is null ? null : new Syncer(durable);
        _committed = committed;
        _begin = begin;
        _isTransient = isTransient;
        _batchLimit = batchLimit;
        _lanes = [.. Enumerable.Range(0, lanes).Select(i => new Lane(this, i))];
    }

    public Task<T> WriteAsync<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken)
    {
        var write = new Write<T>(work, cancellationToken);
        LeastBusy().Add(write, first: false);
        return write.Task;
    }

    /// <summary>Finishes the writes already queued and stops the lanes.</summary>
    public void Dispose()
    {
        foreach (var lane in _lanes)
        {
            lane.Stop();
        }

        _syncer?.Stop();
    }

    // An idle lane takes a write at once; when all are busy, writes gather where the fewest wait.
    private Lane LeastBusy()
    {
        var best = _lanes[0];
        for (var i = 1; i < _lanes.Length && best.Load > 0; i++)
        {
            if (_lanes[i].Load < best.Load)
            {
                best = _lanes[i];
            }
        }

        return best;
    }

    private void Commit(Lane lane, List<Write> batch)
    {
        batch.RemoveAll(write => write.CancelIfAsked());
        if (batch.Count == 0)
        {
            return;
        }

        InTransactions(batch);

        var done = new List<Write>(batch.Count);
        foreach (var write in batch)
        {
            if (write.Error is { } error && _isTransient(error) && ++write.Attempts < MaxAttempts)
            {
                lane.Add(write, first: true);
            }
            else
            {
                done.Add(write);
            }
        }

        if (_syncer is null)
        {
            done.ForEach(write => write.Answer());
        }
        else
        {
            // A write without an error was committed. Refused ones wait too: what they read may not be durable yet.
            _syncer.Hand(done, committed: done.Exists(write => write.Error is null));
        }
    }

    /// <summary>
    /// Runs the writes in one transaction. When one of them breaks it, nothing of it stayed: the
    /// others run again together, then the one that broke it alone, for its own outcome.
    /// </summary>
    private void InTransactions(List<Write> batch)
    {
        if (TryInOneTransaction(batch) is not { } breaker)
        {
            return;
        }

        if (batch.Count > 1)
        {
            InTransactions([.. batch.Where(write => write != breaker)]);
        }

        TryInOneTransaction([breaker]);
    }

    /// <returns>The write that broke the transaction, so that it was rolled back before its commit; otherwise null.</returns>
    private Write? TryInOneTransaction(List<Write> batch)
    {
        var shared = batch.Count > 1;
        try
        {
            using var transaction = _begin();
            foreach (var write in batch)
            {
                write.RunIn(transaction, shared);
                if (transaction.Broken)
                {
                    return write;
                }
            }

            // A lone write that threw is rolled back with its transaction (disposed uncommitted).
            if (batch.Exists(write => write.Error is null))
            {
                transaction.Commit();
                _committed?.Invoke(batch.Count(write => write.Error is null));
            }
        }
        catch (Exception e)
        {
            // Opening or committing failed: no write of the batch is known to be stored.
            foreach (var write in batch)
            {
                write.Error = e;
            }
        }

        return null;
    }

    /// <summary>One queue of waiting writes and the thread that commits them.</summary>
    private sealed class Lane
    {
        private readonly WriteQueue _owner;
        private readonly Thread _thread;
        private readonly object _gate = new();
        private List<Write> _waiting = [];
        private bool _stopping;
        private volatile int _load;

        public Lane(WriteQueue owner, int index)
        {
            _owner = owner;
            _thread = new Thread(Run) { IsBackground = true, Name = "store writer " + index };
            _thread.Start();
        }

        /// <summary>The writes waiting or running here, read without the lock (a hint for choosing a lane).</summary>
        public int Load => _load;

        public void Add(Write write, bool first)
        {
            lock (_gate)
            {
                if (_stopping && !first)
                {
                    write.Fail(new ObjectDisposedException(nameof(WriteQueue), "The store is closed."));
                    return;
                }

                if (first)
                {
                    _waiting.Insert(0, write);
                }
                else
                {
                    _waiting.Add(write);
                }

                _load++;

                Monitor.Pulse(_gate);
            }
        }

        public void Stop()
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.Pulse(_gate);
            }

            _thread.Join();
        }

        private void Run()
        {
            while (true)
            {
                List<Write> batch;
                lock (_gate)
                {
                    while (_waiting.Count == 0)
                    {
                        if (_stopping)
                        {
                            return;
                        }

                        Monitor.Wait(_gate);
                    }

                    if (_waiting.Count <= _owner._batchLimit)
                    {
                        batch = _waiting;
                        _waiting = [];
                    }
                    else
                    {
                        batch = _waiting.GetRange(0, _owner._batchLimit);
                        _waiting.RemoveRange(0, _owner._batchLimit);
                    }
                }

                var taken = batch.Count;
                _owner.Commit(this, batch);
                lock (_gate)
                {
                    _load -= taken;
                }
            }
        }
    }

    /// <summary>
    /// The threads that make commits durable and then answer their writes. Two, so a sync can begin
    /// while the one before it is still on its way to the disk: a write committed meanwhile waits
    /// for one sync, not for the rest of another first.
    /// </summary>
    private sealed class Syncer
    {
        private readonly Action _durable;
        private readonly Thread[] _threads;
        private readonly object _gate = new();
        private List<Write> _waiting = [];

        // Commits handed over so far, and how many of them a finished sync covered.
        private long _commits;
        private long _durableCommits;
        private bool _stopping;

        public Syncer(Action durable)
        {
            _durable = durable;
            _threads = [.. Enumerable.Range(0, 2).Select(i => new Thread(Run) { IsBackground = true, Name = "store sync " + i })];
            foreach (var thread in _threads)
            {
                thread.Start();
            }
        }

        public void Hand(List<Write> done, bool committed)
        {
            lock (_gate)
            {
                _waiting.AddRange(done);
                if (committed)
                {
                    _commits++;
                }

                Monitor.Pulse(_gate);
            }
        }

        /// <summary>Answers what was handed over and stops; called once the lanes have stopped.</summary>
        public void Stop()
        {
            lock (_gate)
            {
                _stopping = true;
                Monitor.PulseAll(_gate);
            }

            foreach (var thread in _threads)
            {
                thread.Join();
            }
        }

        private void Run()
        {
            while (true)
            {
                List<Write> answering;
                long covering;
                bool sync;
                lock (_gate)
                {
                    while (_waiting.Count == 0)
                    {
                        if (_stopping)
                        {
                            return;
                        }

                        Monitor.Wait(_gate);
                    }

                    // Every commit handed over so far was made before this sync begins, so it covers them all;
                    // refused writes wait for it too, as what they read may not be durable yet.
                    (answering, _waiting) = (_waiting, []);
                    covering = _commits;
                    sync = covering > _durableCommits;
                }

                Exception? failed = null;
                if (sync)
                {
                    try
                    {
                        _durable();
                        lock (_gate)
                        {
                            _durableCommits = Math.Max(_durableCommits, covering);
                        }
                    }
                    catch (Exception e)
                    {
                        failed = e;
                    }
                }

                foreach (var write in answering)
                {
                    // Committed, but not known to have reached the disk: answered as a failed commit is.
                    if (failed is not null && write.Error is null)
                    {
                        write.Error = failed;
                    }

                    write.Answer();
                }
            }
        }
    }

    private abstract class Write
    {
        public Exception? Error { get; set; }
        public int Attempts { get; set; }

        public abstract void RunIn(IWriteTransaction transaction, bool shared);

        public abstract bool CancelIfAsked();

        /// <summary>Gives the caller its result or its error, once its transaction has ended.</summary>
        public abstract void Answer();

        public abstract void Fail(Exception error);
    }

    private sealed class Write<T>(Func<IStoreSession, T> work, CancellationToken cancellationToken) : Write
    {
        // Callers continue elsewhere, never on the writer's thread.
        private readonly TaskCompletionSource<T> _done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        private T? _result;

        public Task<T> Task => _done.Task;

        public override void RunIn(IWriteTransaction transaction, bool shared)
        {
            try
            {
                _result = transaction.Run(work, shared);
                Error = null;
            }
            catch (Exception e)
            {
                Error = e;
            }
        }

        public override bool CancelIfAsked() => cancellationToken.IsCancellationRequested && _done.TrySetCanceled(cancellationToken);

        public override void Answer()
        {
            if (Error is null)
            {
                _done.TrySetResult(_result!);
            }
            else
            {
                _done.TrySetException(Error);
            }
        }

        public override void Fail(Exception error) => _done.TrySetException(error);
    }
}
