/*
 * Carries a profile's progress, balance, equipment and shop items in one answer; UserId and
 * ShopDictionary stay null when the answer leaves them out.
 */
namespace Tovik;

/// <summary>The server's copy of a profile.</summary>
public class UserReturnData : ReturnData
{
    public string? UserId;
    public int TutorialStatus;
    public bool IsAlreadyRate;
    public long LastPlaySeconds;
    public int TovikCoin;
    public long HighScore;
    public ShopId CurrentWeapon;
    public ShopId CurrentCharacter;
    public ShopId CurrentCrosshair;
    public long TotalSkeet;
    public long TotalBomb;
    public Dictionary<ShopId, ShopData>? ShopDictionary;
}
