using System.Collections;
using Tovik.Engine;
using Vector3 = System.Numerics.Vector3;

namespace Tovik;

/// <summary>
/// Shakes the camera it sits on for a moment, dying away, then puts it back where it rests. The jolts come
/// from the cosmetic random source, so a shake never shifts the draws that decide play.
/// </summary>
public sealed class ScreenShake : Component
{
    private RoutineHandle _shaking;
    private Vector3 _rest;
    private bool _displaced;

    public bool IsShaking => _displaced;

    /// <summary>Shakes for <paramref name="seconds"/> of game time, at most <paramref name="strength"/> world units off its rest.</summary>
    public void Shake(float seconds, float strength)
    {
        _shaking.Stop();
        if (!_displaced)
        {
            _rest = Transform.LocalPosition;
            _displaced = true;
        }

        _shaking = StartRoutine(Shaking(seconds, strength));
    }

    // A run left mid-shake finds its camera at rest next time.
    protected override void OnDisable()
    {
        _shaking.Stop();
        if (_displaced)
        {
            Transform.LocalPosition = _rest;
            _displaced = false;
        }
    }

    private IEnumerator Shaking(float seconds, float strength)
    {
        for (var elapsed = 0f; elapsed < seconds; elapsed += Time.DeltaTime)
        {
            var reach = strength * (1f - (elapsed / seconds));
            Transform.LocalPosition = _rest + new Vector3(CosmeticRandom.Range(-reach, reach), CosmeticRandom.Range(-reach, reach), 0);
            yield return null;
        }

        Transform.LocalPosition = _rest;
        _displaced = false;
    }
}
