/*
 * Moves a transform's scale in a straight line towards To at Speed units per second: Play jumps it
 * to From, then each Update takes one step until it lands.
 */
using System.Numerics;
using Tovik.Engine;

namespace Tovik;

/// <summary>Grows or shrinks a transform from one scale to another at a fixed rate.</summary>
public sealed class TweenScale : Component
{
    private bool _isPlay;

    public Transform? Target { get; set; }

    public Vector3 From { get; set; } = Vector3.Zero;

    public Vector3 To { get; set; } = Vector3.One;

    public float Speed { get; set; } = 4;

    public bool IsPlaying => _isPlay;

    public void Play()
    {
        (Target ?? Transform).LocalScale = From;
        _isPlay = true;
    }

    protected override void Update()
    {
        if (!_isPlay)
        {
            return;
        }
        var t = Target ?? Transform;
        var delta = To - t.LocalScale;
        var step = Time.DeltaTime * Speed;
        var length = delta.Length();
        // Landing on To when it is within one step prevents overshoot and a division by zero
        // length; at Speed 4 a 0.1 second frame moves 0.4.
        t.LocalScale = length <= step ? To : t.LocalScale + delta / length * step;
        if (Vector3.Distance(t.LocalScale, To) < 0.01f)
        {
            t.LocalScale = To;
            _isPlay = false;
        }
    }
}
