namespace Tovik;

/// <summary>The enumerations that several subsystems of the game share.</summary>
public static class Enum
{
    /// <summary>Scenes by build index.</summary>
    /// <summary>Named analytics events of the instance form; the game sends its events by name.</summary>
    public enum AnalyticsEvent
    {
    }

    public enum Scene
    {
        Splash = 0,
        Game = 1,
    }

    /// <summary>The three audio sources a sound can be routed to.</summary>
    public enum AudioSource
    {
        OneShot = 0,
        SFX = 1,
        BGM = 2,
    }

    /// <summary>Every sound of the game; a member's name is also the asset key of its clip.</summary>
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

    /// <summary>The interface fonts; a member's name fills the asset key "Font_{0}".</summary>
    public enum Font
    {
        Calibri = 0,
        Arial = 1,
        Crewniverse = 2,
    }

    /// <summary>The interface icons; a member's name fills the asset key "Icon_{0}".</summary>
    public enum Icon
    {
        TovikCoin = 0,
    }

    /// <summary>How far the player is through the tutorial, as the profile stores it.</summary>
    public enum TutorialStatus
    {
        NotYet = 0,
        Done = 1,
    }

    /// <summary>A tour step that a specific action completes; the values are step numbers, so there are no named members.</summary>
    public enum TutorialTrigger
    {
    }

    /// <summary>The four directions the remote control moves the selection in; there is no member 0.</summary>
    public enum SelectDirection
    {
        Left = 1,
        Right = 2,
        Up = 3,
        Down = 4,
    }
}
