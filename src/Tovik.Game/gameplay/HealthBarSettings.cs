using System.Collections;
using Tovik.Engine;
using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>The run's three lives; ends the run when they are gone, or at once with the explosion when a bomb is shot.</summary>
public sealed class HealthBarSettings : Component
{
    private static readonly WaitSeconds _afterExplosion = Wait.Seconds(0.5f);
    private int _health = 3;

    public SceneObject[] HealthBar { get; set; } = [];

    public SkeletonAnimation BombAnimation { get; set; } = null!;

    /// <summary>Shakes the world when the bomb goes off.</summary>
    public ScreenShake? Shake { get; set; }

    /// <summary>Lights the screen when the bomb goes off.</summary>
    public ScreenFlash? Flash { get; set; }

    public WaveSettings WaveSettings { get; set; } = null!;

    public GameScreen GameScreen { get; set; } = null!;

    public int Health => _health;

    public void ResetHealth()
    {
        BombAnimation.SceneObject.SetActive(false);
        _health = 3;
        SetHealthBar(3);
    }

    public void SetHealthBar(int health)
    {
        for (var i = 0; i < 3 && i < HealthBar.Length; i++)
        {
            HealthBar[i].SetActive(i < _health);
        }
        if (health == 0)
        {
            WaveSettings.GameOver();
            GameScreen.GameOver();
        }
    }

    public void GetDamage()
    {
        _health--;
        GameScreen.Recorder?.LifeLost(_health);
        SetHealthBar(_health);
    }

    public void BombDamage() => StartRoutine(Explosion());

    private IEnumerator Explosion()
    {
        GameScreen.StopWave();
        _health = 0;
        BombAnimation.SceneObject.SetActive(true);
        BombAnimation.Rewind();
        Manager.Instance!.Audio.PlayOneShot(Enum.Sound.Bomb);
        Flash?.Flash(0.85f, 0.45f);
        Shake?.Shake(0.6f, 0.35f);
        BombAnimation.TimeScale = 1;
        BombAnimation.Play("animtion0", 1);
        while (!BombAnimation.IsComplete("animtion0"))
        {
            yield return null;
        }
        yield return _afterExplosion;
        GameScreen.GameOver();
    }
}
