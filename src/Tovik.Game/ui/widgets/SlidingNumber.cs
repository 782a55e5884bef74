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
            _finish = StartRoutine(FinishLater());
        }
        Show();
    }

    private void Show()
    {
        if (Text is not null)
        {
            Text.Content = NumberText.Of(_currentNumber);
        }
    }

    private IEnumerator FinishLater()
    {
        yield return _finishDelay;
        OnFinishSliding?.Invoke();
    }
}
