using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>
/// Recognises the player drawing closed loops with one finger (the mouse on the desktop): a
/// stroke that is long enough, ends near where it began and never turns back by more than a
/// right angle counts as one loop.
/// </summary>
public class CircleGestureDetector : Component
{
    private const float SampleDistance = 10f;
    private const int MinimumPoints = 10;

    /// <summary>Loops needed before <see cref="IsGestureDone"/> reports true.</summary>
    public int NumOfCircleToShow = 2;

    /// <summary>Samples the touches of a touch screen instead of the mouse; the desktop uses the mouse.</summary>
    public bool UseTouch;

    private readonly List<Vector2> _gestureDetector = [];
    private Vector2 _gestureSum;
    private float _gestureLength;
    private int _gestureCount;

    /// <summary>Loops recognised so far.</summary>
    public int GestureCount => _gestureCount;

    /// <summary>
    /// Samples this frame's input and reports whether the last loop needed was completed on this
    /// frame; call it once per frame.
    /// </summary>
    public bool IsGestureDone()
    {
        if (UseTouch)
        {
            SampleTouches();
        }
        else
        {
            SamplePointer();
        }

        return Recognise();
    }

    private void SampleTouches()
    {
        var touches = Input.Touches;
        if (touches.Count != 1)
        {
            _gestureDetector.Clear();
            _gestureCount = 0;
            return;
        }

        var touch = touches[0];
        if (touch.Phase is TouchPhase.Canceled or TouchPhase.Ended)
        {
            _gestureDetector.Clear();
        }
        else if (touch.Phase == TouchPhase.Moved)
        {
            AddPoint(touch.Position);
        }
    }

    private void SamplePointer()
    {
        if (Input.GetPointerUp())
        {
            _gestureDetector.Clear();
            _gestureCount = 0;
        }
        else if (Input.GetPointer())
        {
            AddPoint(Input.PointerPosition);
        }
    }

    private void AddPoint(Vector2 point)
    {
        if (_gestureDetector.Count == 0 || Vector2.Distance(_gestureDetector[^1], point) > SampleDistance)
        {
            _gestureDetector.Add(point);
        }
    }

    private bool Recognise()
    {
        if (_gestureDetector.Count < MinimumPoints)
        {
            return false;
        }

        _gestureSum = Vector2.Zero;
        _gestureLength = 0f;
        var previous = Vector2.Zero;

        // The segment between the last two points is left out.
        for (var i = 0; i < _gestureDetector.Count - 2; i++)
        {
            var segment = _gestureDetector[i + 1] - _gestureDetector[i];
            _gestureLength += segment.Length();
            _gestureSum += segment;
            if (Vector2.Dot(previous, segment) < 0f)
            {
                _gestureDetector.Clear();
                _gestureCount = 0;
                return false;
            }

            previous = segment;
        }

        // Points are in canvas units, so the reference canvas stands for the screen and a loop
        // needs the same hand movement at every window size.
        var span = (int)(Engine.RectTransform.ReferenceSize.X + Engine.RectTransform.ReferenceSize.Y);
        if (_gestureLength > span / 4 && _gestureSum.Length() < span / 8)
        {
            _gestureDetector.Clear();
            _gestureCount++;
            return _gestureCount >= NumOfCircleToShow;
        }

        return false;
    }
}
