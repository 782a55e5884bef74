namespace Tovik;

public static partial class Enum
{
    /// <summary>Every sound of the game; the member name is also the asset key of its clip.</summary>
    public enum Sound
    {
        MainBGM = 0,
        ClickButton = 1,
        CloseButton = 2,
        Bomb = 3,
        ClayDestroy = 4,
        DecreaseLife = 5,
        EquipCharacter = 6,
        EquipWeapon = 7,
        GetCoin = 8,
        Score = 9,
        Shoot = 10,
        EmptyAmmo = 11,
    }

    /// <summary>The three sources every sound is played through.</summary>
    public enum AudioSource
    {
        OneShot = 0,
        SFX = 1,
        BGM = 2,
    }
}
