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
