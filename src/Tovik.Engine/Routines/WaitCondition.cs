namespace Tovik.Engine;

/// <summary>Waits until a condition holds (or, inverted, while it holds); asked once per frame at the routine point.</summary>
public sealed class WaitCondition : IRoutineWait
{
    private readonly Func<bool> _condition;
    private readonly bool _waitWhileTrue;

    public WaitCondition(Func<bool> condition, bool waitWhileTrue)
    {
        _condition = condition ?? throw new ArgumentNullException(nameof(condition));
        _waitWhileTrue = waitWhileTrue;
    }

    public bool KeepWaiting => _condition() == _waitWhileTrue;
}
