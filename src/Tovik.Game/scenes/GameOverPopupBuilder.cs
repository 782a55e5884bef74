using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The game-over popup: score, high score and coins counting up, the double-reward offer, and retry and menu.</summary>
public static class GameOverPopupBuilder
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

    public static PopupGameOver Build(SceneObject canvas, GameScreen screen)
    {
        var popup = PopupLayout.Root<PopupGameOver>("PopupGameOver", new Vector2(900, 760), out var card, panelArt: null);
        popup.Transform.SetParent(canvas.Transform, false);
        UiBuild.Panel(card, Theme.PaperCard);
        var header = UiBuild.Rect("Header", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 140));
        UiBuild.Panel(header, Theme.Brick);
        UiBuild.Label(UiBuild.Stretch("Title", header.Transform), "GameOver/Title", 88, Theme.OnPlate);

        var score = Row(card, "Score", "Game/Score", 140, 76);
        var best = Row(card, "HighScore", "GameOver/Best", 40, 56);
        var coins = Row(card, "Coins", "GameOver/Coins", -60, 56);
        UiBuild.Picture(UiBuild.Rect("CoinIcon", coins.SceneObject.Transform.Parent!, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(70, 70)), "Icon_TovikCoin");

        var bomb = UiBuild.Rect("Bomb", card.Transform, new Vector2(0, 1), new Vector2(90, -70), new Vector2(110, 125));
        UiBuild.Picture(bomb, "BombBody");
        bomb.SetActive(false);

        var result = UiBuild.Stretch("Result", card.Transform);
        var retry = UiBuild.Button("Retry", result.Transform, new Vector2(0.5f, 0), new Vector2(-200, 110), new Vector2(340, 120), "GameOver/Retry", Theme.Go, () =>
        {
            popup.Close();
            screen.RetryGame();
        });
        var menu = UiBuild.Button("Menu", result.Transform, new Vector2(0.5f, 0), new Vector2(200, 110), new Vector2(340, 120), "GameOver/Menu", Theme.Calm, () =>
        {
            popup.Close();
            screen.GotoMainMenu();
        });

        var offer = UiBuild.Stretch("DoubleRewards", card.Transform);
        var doubleButton = UiBuild.Button("Double", offer.Transform, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(560, 120), "GameOver/DoubleCoins", Theme.Reward, popup.DoubleCoin);
        // A remote has no pointer: the arrows move the frame between retry and menu, Confirm presses it.
        var retrySelector = UiBuild.Selector(retry, inPopup: true);
        var menuSelector = UiBuild.Selector(menu, inPopup: true);
        UiBuild.Chain(Enum.SelectDirection.Right, retrySelector, menuSelector);
        UiBuild.Defaults(result, retrySelector, menuSelector);
        UiBuild.Defaults(offer, UiBuild.Selector(doubleButton, inPopup: true));
        var countdown = UiBuild.Plain(UiBuild.Rect("Countdown", offer.Transform, new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(200, 80)), 64, Theme.Ink);
        offer.SetActive(false);

        popup.CloseButton = menu;
        popup.ButtonList = [retry, menu, doubleButton];
        popup.DoubleRewardsText = countdown;
        popup.GameOverObject = result;
        popup.DoubleRewardsObject = offer;
        popup.ScoreText = score;
        popup.HighScoreText = best;
        popup.TovikCoinText = coins;
        popup.BombObject = bomb;
        popup.RetryButton = retry;
        return popup;
    }

    private static SlidingNumber Row(SceneObject card, string name, string captionTerm, float y, float size)
    {
        var row = UiBuild.Rect(name, card.Transform, _centre, new Vector2(0, y), new Vector2(760, 90));
        UiBuild.Label(UiBuild.Rect("Caption", row.Transform, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(300, 90), new Vector2(0, 0.5f)), captionTerm, 44, Theme.Muted, TextAlignment.MiddleLeft);
        var value = UiBuild.Rect("Value", row.Transform, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(400, 90), new Vector2(1, 0.5f));
        return UiBuild.Number(value, size, Theme.Ink, TextAlignment.MiddleRight);
    }
}
