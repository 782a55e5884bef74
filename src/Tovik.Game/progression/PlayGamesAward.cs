namespace Tovik;

/// <summary>One of the games service's achievements as the awards tab shows it: its name and how far the player's own records have it.</summary>
/// <param name="Id">The achievement's id in the games service.</param>
/// <param name="Term">The terms of its name ("Award/{Term}") and what it asks ("AwardGoal/{Term}").</param>
/// <param name="Progress">How far the player is and how far it goes, from the stored profile and the shop table.</param>
public sealed record PlayGamesAward(string Id, string Term, Func<UserData, StaticShop, (long Done, long Goal)> Progress)
{
    public const int EaglesEyeClays = 500;
    public const int ClumsyBombs = 40;
    public const int ExpertScore = 20000;

    /// <summary>The five, in the order the tab lists them.</summary>
    public static IReadOnlyList<PlayGamesAward> All =>
    [
        new(GPGSIds.achievement_expert_player, "Expert", (user, _) => (Math.Min(user.HighScore, ExpertScore), ExpertScore)),
        new(GPGSIds.achievement_eagles_eye, "EaglesEye", (user, _) => (Math.Min(user.TotalSkeet, EaglesEyeClays), EaglesEyeClays)),
        new(GPGSIds.achievement_clumsy, "Clumsy", (user, _) => (Math.Min(user.TotalBomb, ClumsyBombs), ClumsyBombs)),
        new(GPGSIds.achievement_rich_people, "RichPeople", (user, shop) => Weapons(user, shop, item => item.IsPurchased)),
        new(GPGSIds.achievement_gun_master, "GunMaster", (user, shop) => Weapons(user, shop, item => item.IsUsed)),
    ];

    /// <summary>Whether the player's records reach the goal on their own.</summary>
    public bool IsReached(UserData user, StaticShop shop) => Progress(user, shop) is var (done, goal) && done >= goal;

    private static (long, long) Weapons(UserData user, StaticShop shop, Func<ShopData, bool> counts)
    {
        var weapons = shop.dataArray.Where(row => row.SHOPTYPE == ShopType.Weapon).ToList();
        var done = weapons.Count(row => user.ShopDictionary.TryGetValue(row.SHOPID, out var item) && counts(item));
        return (done, weapons.Count);
    }
}
