namespace Tovik;

/// <summary>
/// Steps that run one after another. Each step decides when the next one starts by
/// calling <see cref="NextSequence"/>, at once or from a later callback.
/// </summary>
public class SequenceAction
{
    private int _progress;
    private Action?[]? _sequenceList;
    private Action? _onComplete;
    private Action? _onEverySequence;

    /// <summary>Replaces any running list with <paramref name="sequenceList"/> and runs its first step.</summary>
    public void StartSequence(Action?[] sequenceList, Action? onComplete, Action? onEverySequence = null)
    {
        _sequenceList = sequenceList;
        _onComplete = onComplete;
        _onEverySequence = onEverySequence;
        _progress = 0;
        NextSequence();
    }

    /// <summary>
    /// Runs the next step, skipping unset ones, or completes the sequence after the last.
    /// Does nothing when no sequence is running (never started, or already complete).
    /// </summary>
    public void NextSequence()
    {
        while (true)
        {
            if (_sequenceList == null)
            {
                return;
            }

            if (_progress >= _sequenceList.Length)
            {
                _sequenceList = null;
                Util.ExecuteCallback(ref _onComplete);
                return;
            }

            var step = _sequenceList[_progress];
            _progress++;
            if (step == null)
            {
                continue;
            }

            step();
            _onEverySequence?.Invoke();
            return;
        }
    }
}
