/*
 * Lays out the game-over popup and hands its changing parts to PopupGameOver. The lower part of
 * the card has two alternative groups, the result buttons and the double-reward offer, which share
 * one button row; the popup starts with the result group active and the offer hidden. Button
 * handlers call either the popup or the GameScreen, and the selectors that come back with the
 * buttons are linked for the remote.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>
/// The game-over popup in the popup frame: score (with "NEW BEST!" when it beat the high score), high score,
/// the wave reached and coins counting up, the double-reward offer, and retry, watch (the run just played) and menu.
/// </summary>
public static class GameOverPopupBuilder
{
    private static readonly Vector2 _cardSize = new(900, 800);
    private static readonly Vector2 _buttonSize = new(250, 110);
    /// <summary>
    /// Centre of the shared button row. Retry and menu stand 270 to either side, which with
    /// 250-wide buttons leaves gaps of 20.
    /// </summary>
    private static readonly Vector2 _buttonRow = new(0, -275);

    public static PopupGameOver Build(SceneObject canvas, GameScreen screen)
    {
        var popup = PopupLayout.Root<PopupGameOver>("PopupGameOver", _cardSize, out var card);
        popup.Transform.SetParent(canvas.Transform, false);
        PopupLayout.Title(card, _cardSize.Y, "GameOver/Title");

        var score = Row(card, "Score", "Game/Score", 160, 76);
        // Fits exactly between two rows: the score row ends at 120 and the high-score row begins
        // at 60, and this label is 60 high around 90.
        var newBest = PopupLayout.Label(card, "NewBest", new Vector2(0, 90), new Vector2(600, 60), Theme.DisplayFont, 46);
        newBest.Color = Theme.Sun;
        LocalizedText.Show(newBest, "GameOver/NewBest");
        newBest.SceneObject.SetActive(false);
        var best = Row(card, "HighScore", "GameOver/Best", 20, 56);
        var wave = Row(card, "Wave", "GameOver/Wave", -60, 56);
        var coins = Row(card, "Coins", "GameOver/Coins", -140, 56);
        // The number sits on the row's value box, so its parent is the row. The icon goes into the
        // 80 units that Row leaves free at the right edge.
        UiBuild.Picture(UiBuild.Rect("CoinIcon", coins.SceneObject.Transform.Parent!, new Vector2(1, 0.5f), new Vector2(-30, 0), new Vector2(64, 64)), "Icon_TovikCoin");

        var bomb = UiBuild.Rect("Bomb", card.Transform, new Vector2(0, 1), new Vector2(110, -90), new Vector2(90, 100));
        UiBuild.Picture(bomb, "BombBody");
        bomb.SetActive(false);

        var result = UiBuild.Stretch("Result", card.Transform);
        // Retry and menu close the popup before they call the screen, while watch goes straight to
        // the screen.
        var retry = PopupLayout.TermButton(result, "Retry", _buttonRow - new Vector2(270, 0), _buttonSize, "PopupButtonGreen", "GameOver/Retry", () =>
        {
            popup.Close();
            screen.RetryGame();
        }, out var retrySelector);
        var watch = PopupLayout.TermButton(result, "Watch", _buttonRow, _buttonSize, "PopupButtonBlue", "GameOver/Watch", screen.WatchLastRun, out var watchSelector);
        var menu = PopupLayout.TermButton(result, "Menu", _buttonRow + new Vector2(270, 0), _buttonSize, "PopupButtonBlue", "GameOver/Menu", () =>
        {
            popup.Close();
            screen.GotoMainMenu();
        }, out var menuSelector);

        // The double button covers the middle of the result row, so the two groups must not be
        // shown together. Its right edge is at 280 and the countdown starts at 300.
        var offer = UiBuild.Stretch("DoubleRewards", card.Transform);
        var doubleButton = PopupLayout.TermButton(offer, "Double", _buttonRow, new Vector2(560, 110), "PopupButtonGreen", "GameOver/DoubleCoins", popup.DoubleCoin, out var doubleSelector);
        // The arrows move the frame between retry, watch and menu, Confirm presses it.
        UiBuild.Chain(Enum.SelectDirection.Right, retrySelector, watchSelector, menuSelector);
        UiBuild.Defaults(result, retrySelector, watchSelector, menuSelector);
        UiBuild.Defaults(offer, doubleSelector);
        var countdown = PopupLayout.Label(offer, "Countdown", _buttonRow + new Vector2(360, 0), new Vector2(120, 90), Theme.DisplayFont, 64);
        countdown.Color = Theme.Sun;
        offer.SetActive(false);

        popup.CloseButton = menu;
        // Holds the buttons of both groups, including the one in the hidden offer.
        popup.ButtonList = [retry, watch, menu, doubleButton];
        popup.DoubleRewardsText = countdown;
        popup.GameOverObject = result;
        popup.DoubleRewardsObject = offer;
        popup.ScoreText = score;
        popup.HighScoreText = best;
        popup.WaveText = wave;
        popup.NewBestObject = newBest.SceneObject;
        popup.TovikCoinText = coins;
        popup.BombObject = bomb;
        popup.RetryButton = retry;
        return popup;
    }

    /// <summary>
    /// Makes a 720-wide line with a translated caption at the left and returns the number at the
    /// right, so the caller can set its value. The number's right edge is pinned 80 inside the row,
    /// which keeps the figures of all four rows aligned however long they get.
    /// </summary>
    private static SlidingNumber Row(SceneObject card, string name, string captionTerm, float y, float size)
    {
        var row = PopupLayout.Box(card, name, new Vector2(0, y), new Vector2(720, 80));
        UiBuild.Label(UiBuild.Rect("Caption", row.Transform, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(320, 80), new Vector2(0, 0.5f)), captionTerm, 44, Theme.PopupCaption, TextAlignment.MiddleLeft);
        var value = UiBuild.Rect("Value", row.Transform, new Vector2(1, 0.5f), new Vector2(-80, 0), new Vector2(400, 80), new Vector2(1, 0.5f));
        return UiBuild.Number(value, size, Theme.PopupText, TextAlignment.MiddleRight);
    }
}
