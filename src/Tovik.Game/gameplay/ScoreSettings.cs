using Tovik.Engine;
using Tovik.Engine.Animation;

namespace Tovik;

/// <summary>One pop-up beside a crosshair: the points of a broken clay or a miss; passes hits and bombs to the counter.</summary>
public sealed class ScoreSettings : Component
{
    /// <summary>The term of the word a miss shows.</summary>
    public const string MissTerm = "Game/Miss";

    private int _defaultScore;
    private string? _missWord;

    public ScoreCountSetting ScoreCountSetting { get; set; } = null!;

    public SceneObject Score { get; set; } = null!;

    public Animator ScoreAnimator { get; set; } = null!;

    public ScoreImage scoreimage;

    public int DefaultScore => _defaultScore;

    public void SetScorePoint(int point) => _defaultScore = point;

    public void SetPoint()
    {
        ScoreCountSetting.AddPoint(_defaultScore);
        var picture = _defaultScore switch
        {
            100 => scoreimage.Score100image,
            110 => scoreimage.Score110image,
            120 => scoreimage.Score120image,
            135 => scoreimage.Score135image,
            150 => scoreimage.Score150image,
            170 => scoreimage.Score170image,
            200 => scoreimage.Score200image,
            _ => null,
        };
        if (picture is not null)
        {
            Renderer.Picture = picture;
        }
        ScoreAnimator.SetTrigger("Show");
    }

    public void SetBomb() => ScoreCountSetting.AddBomb();

    public void SetMiss()
    {
        if (scoreimage.MissImage is null || TermLookup.Translate(MissTerm) != _missWord)
        {
            // The language changed since the word was lettered.
            scoreimage.MissImage?.Dispose();
            scoreimage = scoreimage with { MissImage = LetterMiss() };
        }

        Renderer.Picture = scoreimage.MissImage;
        ScoreAnimator.SetTrigger("Show");
    }

    /// <summary>The miss word of the current language, lettered like the points.</summary>
    public Picture LetterMiss()
    {
        _missWord = TermLookup.Translate(MissTerm);
        return LetteredPicture.Draw(_missWord);
    }

    private SpriteRenderer Renderer => Score.GetComponent<SpriteRenderer>()!;
}
