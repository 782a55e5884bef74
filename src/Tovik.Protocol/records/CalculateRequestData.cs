namespace Tovik;

/// <summary>One finished run to settle.</summary>
public class CalculateRequestData : RequestData
{
    public string? UserId;
    public int Wave;
    public int Score;
    public int TotalBomb;
    public int TotalSkeet;
    public string? WeaponUsed;
    public string? CharacterUsed;
    public string? CrosshairUsed;

    public CalculateRequestData()
    {
    }

    /// <summary>A run with the equipped items as their value names; the caller sets <see cref="UserId"/>.</summary>
    public CalculateRequestData(int wave, int score, int totalBomb, int totalSkeet, ShopId weaponId, ShopId characterId, ShopId crosshairId)
    {
        Wave = wave;
        Score = score;
        TotalBomb = totalBomb;
        TotalSkeet = totalSkeet;
        WeaponUsed = weaponId.ToString();
        CharacterUsed = characterId.ToString();
        CrosshairUsed = crosshairId.ToString();
    }
}
