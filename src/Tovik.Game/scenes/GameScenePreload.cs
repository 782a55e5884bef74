namespace Tovik;

/// <summary>
/// Loads, while the splash holds its logo, the templates and pictures the game scene asks for as it starts (every
/// shooter of every character and weapon, every crosshair, every shop card's picture and every achievement medal), so that the game scene finds them cached and its menu
/// comes up without a second wait.
/// </summary>
public static class GameScenePreload
{
    public static async Task LoadAsync()
    {
        var addressable = Manager.Instance?.Addressable
            ?? throw new InvalidOperationException("The service root is not available while the game quits.");
        var shop = DataStatic.Instance!.StaticShop.dataArray;
        foreach (var character in shop)
        {
            if (character.SHOPTYPE != ShopType.Character)
            {
                continue;
            }

            foreach (var weapon in shop)
            {
                if (weapon.SHOPTYPE == ShopType.Weapon)
                {
                    await addressable.LoadAssetAsync<Engine.Template>(CharacterController.KeyOf(character.SHOPID, weapon.SHOPID));
                }
            }
        }

        foreach (var row in shop)
        {
            if (row.SHOPTYPE == ShopType.Crosshair)
            {
                await addressable.LoadAssetAsync<Engine.Picture>(row.SHOPID.ToString());
            }

            await addressable.LoadAssetAsync<Engine.Picture>(ShopItem.PictureKey(row.SHOPID));
        }

        foreach (var medal in System.Enum.GetValues<AchievementLogo>())
        {
            await addressable.LoadAssetAsync<Engine.Picture>(medal.ToString());
        }
    }
}
