using System.Collections;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>A counter that slides from the value it shows to a new one at a fixed rate, whatever the distance.</summary>
public sealed class SlidingNumber : Component
{
    private float _desiredNumber;
    private float _initialNumber;
    private float _currentNumber;
    private RoutineHandle _finish;
    private FinishStep? _finishStep;
    private static readonly WaitSeconds _finishDelay = Wait.Seconds(0.2f);

    public Text Text { get; set; } = null!;

    /// <summary>Slides per second: a slide takes 1 / AnimationTime seconds.</summary>
    public float AnimationTime { get; set; } = 1.5f;

    public Action? OnFinishSliding { get; set; }

    /// <summary>The value on show right now.</summary>
    public float Shown => _currentNumber;

    public void SetNumber(float value)
    {
        _initialNumber = _currentNumber;
        _desiredNumber = value;
        Show();
    }

    /// <summary>Shows <paramref name="value"/> at once, without sliding through the values between.</summary>
    public void ShowAt(float value)
    {
        _initialNumber = _currentNumber = _desiredNumber = value;
        Show();
    }

    /// <summary>True while the counter is still on its way to its value.</summary>
    public bool IsSliding => _currentNumber != _desiredNumber;

    public void AddToNumber(float value)
    {
        _initialNumber = _currentNumber;
        _desiredNumber += value;
        Show();
    }

    public void ResetCurrentNumber() => _currentNumber = 0;

    public float GetNumber() => _desiredNumber;

    protected override void Update()
    {
        if (_currentNumber == _desiredNumber)
        {
            return;
        }
        _currentNumber += AnimationTime * Time.DeltaTime * (_desiredNumber - _initialNumber);
        var finished = _desiredNumber > _initialNumber ? _currentNumber >= _desiredNumber : _currentNumber <= _desiredNumber;
        if (finished)
        {
            _currentNumber = _desiredNumber;
            _finish.Stop();
            _finish = StartRoutine((_finishStep ??= new FinishStep(this)).Again());
        }
        Show();
    }

    private void Show()
    {
        if (Text is null)
        {
            return;
        }
        // Past the range of made texts a value is shown as two made texts, so a rising score allocates nothing either.
        var whole = NumberText.Whole(_currentNumber);
        if (NumberText.IsMadeAhead(whole))
        {
            Text.Content = NumberText.Of(whole);
            return;
        }

        var (head, tail) = NumberText.Parts(whole);
        Text.SetContent(head, tail);
    }

    /// <summary>Waits the finish delay, then reports; one per counter, started again after each slide so a slide allocates nothing.</summary>
    private sealed class FinishStep(SlidingNumber owner) : IEnumerator
    {
        private bool _waited;

        public object Current => _finishDelay;

        public IEnumerator Again()
        {
            _waited = false;
            return this;
        }

        public bool MoveNext()
        {
            if (!_waited)
            {
                _waited = true;
                return true;
            }
            owner.OnFinishSliding?.Invoke();
            return false;
        }

        public void Reset() => _waited = false;
    }
}
