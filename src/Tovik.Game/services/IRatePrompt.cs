namespace Tovik;

/// <summary>The question that asks the player to rate the game, offered on the way back to the main menu.</summary>
public interface IRatePrompt
{
    void Show();
}
