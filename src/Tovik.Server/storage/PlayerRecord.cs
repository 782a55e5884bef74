namespace Tovik.Server.Storage;

/// <summary>A player's profile and items as the server keeps them.</summary>
public sealed class PlayerRecord
{
    public required string UserId { get; init; }
    public int TutorialStatus { get; set; }
    public bool IsAlreadyRate { get; set; }
    public long LastPlaySeconds { get; set; }
    public long Coins { get; set; }
    public long HighScore { get; set; }
    public long TotalSkeet { get; set; }
    public long TotalBomb { get; set; }
    public ShopId CurrentWeapon { get; set; }
    public ShopId CurrentCharacter { get; set; }
    public ShopId CurrentCrosshair { get; set; }

    /// <summary>Every shop item's state, one entry per <see cref="ShopId"/>.</summary>
    public Dictionary<ShopId, ShopData> Items { get; init; } = [];

    /// <summary>A new player: the starter weapon, character and crosshair owned and equipped.</summary>
    public static PlayerRecord NewPlayer(string userId)
    {
        var player = new PlayerRecord
        {
            UserId = userId,
            CurrentWeapon = ShopId.Weapon1,
            CurrentCharacter = ShopId.Character1,
            CurrentCrosshair = ShopId.Crosshair1,
        };
        foreach (var id in System.Enum.GetValues<ShopId>())
        {
            player.Items[id] = new ShopData(id);
        }

        foreach (var starter in new[] { ShopId.Weapon1, ShopId.Character1, ShopId.Crosshair1 })
        {
            player.Items[starter].IsPurchased = true;
        }

        return player;
    }

    public bool Owns(ShopId id) => Items.TryGetValue(id, out var item) && item.IsPurchased;
}
