namespace Tovik;

/// <summary>The player's profile: coins, best score, totals and the owned and equipped items.</summary>
public class UserData
{
    /// <summary>Account id (the signed-in e-mail address); empty when nobody has signed in.</summary>
    public string UserId = null!;

    /// <summary>An <see cref="Enum.TutorialStatus"/> value.</summary>
    public int TutorialStatus;

    public bool IsAlreadyRate;

    /// <summary>Arrives with the server's profile; nothing local changes it.</summary>
    public long LastPlaySeconds;

    public int TovikCoin;

    public long HighScore;

    public long TotalSkeet;

    public long TotalBomb;

    public ShopId CurrentWeapon;

    public ShopId CurrentCharacter;

    public ShopId CurrentCrosshair;

    public Dictionary<ShopId, ShopData> ShopDictionary = null!;

    /// <summary>An empty record, as read from JSON.</summary>
    public UserData()
    {
    }

    /// <summary>A new player's profile: no coins, every item listed, the starter items owned and equipped.</summary>
    public UserData(string id)
    {
        UserId = id;
        CurrentWeapon = ShopId.Weapon1;
        CurrentCharacter = ShopId.Character1;
        CurrentCrosshair = ShopId.Crosshair1;
        ShopDictionary = [];
        foreach (var item in System.Enum.GetValues<ShopId>())
        {
            ShopDictionary.Add(item, new ShopData(item));
        }

        ShopDictionary[ShopId.Weapon1].IsPurchased = true;
        ShopDictionary[ShopId.Character1].IsPurchased = true;
        ShopDictionary[ShopId.Crosshair1].IsPurchased = true;
    }

    public bool HasDoneTutorial => TutorialStatus == (int)Enum.TutorialStatus.Done;

    public void FinishTutorial() => TutorialStatus = (int)Enum.TutorialStatus.Done;
}
