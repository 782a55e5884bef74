using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.Animation;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>The game-over popup: score, high score and coins counting up, the double-reward offer, and retry and menu.</summary>
public static class GameOverPopupBuilder
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);

    public static PopupGameOver Build(SceneObject canvas, GameScreen screen)
    {
        var root = UiBuild.Stretch("PopupGameOver", canvas.Transform);
        var panel = UiBuild.Stretch("Panel", root.Transform);
        panel.AddComponent<CanvasGroup>();
        UiBuild.Panel(panel, Theme.PanelBackdrop);
        var card = UiBuild.Rect("Card", panel.Transform, _centre, Vector2.Zero, new Vector2(900, 760));
        UiBuild.Panel(card, Theme.PaperCard);
        var header = UiBuild.Rect("Header", card.Transform, new Vector2(0.5f, 1), new Vector2(0, -70), new Vector2(900, 140));
        UiBuild.Panel(header, Theme.Brick);
        UiBuild.Label(UiBuild.Stretch("Title", header.Transform), "GAME OVER", 88, Color.White);

        var score = Row(card, "Score", "SCORE", 140, 76);
        var best = Row(card, "HighScore", "BEST", 40, 56);
        var coins = Row(card, "Coins", "COINS", -60, 56);
        UiBuild.Picture(UiBuild.Rect("CoinIcon", coins.SceneObject.Transform.Parent!, new Vector2(1, 0.5f), new Vector2(-60, 0), new Vector2(70, 70)), "Icon_TovikCoin");

        var bomb = UiBuild.Rect("Bomb", card.Transform, new Vector2(0, 1), new Vector2(90, -70), new Vector2(110, 125));
        UiBuild.Picture(bomb, "BombBody");
        bomb.SetActive(false);

        var result = UiBuild.Stretch("Result", card.Transform);
        var popup = root.AddComponent<PopupGameOver>();
        var retry = UiBuild.Button("Retry", result.Transform, new Vector2(0.5f, 0), new Vector2(-200, 110), new Vector2(340, 120), "RETRY", Theme.Go, () =>
        {
            popup.Close();
            screen.RetryGame();
        });
        var menu = UiBuild.Button("Menu", result.Transform, new Vector2(0.5f, 0), new Vector2(200, 110), new Vector2(340, 120), "MENU", Theme.Calm, () =>
        {
            popup.Close();
            screen.GotoMainMenu();
        });

        var offer = UiBuild.Stretch("DoubleRewards", card.Transform);
        var doubleButton = UiBuild.Button("Double", offer.Transform, new Vector2(0.5f, 0), new Vector2(0, 110), new Vector2(560, 120), "DOUBLE COINS", Theme.Reward, popup.DoubleCoin);
        // A remote has no pointer: the arrows move the frame between retry and menu, Confirm presses it.
        var retrySelector = UiBuild.Selector(retry, inPopup: true);
        var menuSelector = UiBuild.Selector(menu, inPopup: true);
        UiBuild.Chain(Enum.SelectDirection.Right, retrySelector, menuSelector);
        UiBuild.Defaults(result, retrySelector, menuSelector);
        UiBuild.Defaults(offer, UiBuild.Selector(doubleButton, inPopup: true));
        var countdown = UiBuild.Label(UiBuild.Rect("Countdown", offer.Transform, new Vector2(0.5f, 0), new Vector2(0, 210), new Vector2(200, 80)), "3", 64, Theme.Ink);
        offer.SetActive(false);

        var show = new AnimationClip("Show")
            .SetActive("Panel", 0, true)
            .Alpha("Panel", 0, 1, 0, 0.25f)
            .Scale("Panel/Card", new Vector3(0.8f, 0.8f, 1), Vector3.One, 0, 0.25f, Ease.OutBack)
            .AddEvent(0.25f, PopupBase.SyncEvent);
        var hide = new AnimationClip("Hide")
            .Alpha("Panel", 1, 0, 0, 0.2f)
            .SetActive("Panel", 0.2f, false)
            .AddEvent(0.2f, PopupBase.SyncEvent);
        var animator = root.AddComponent<Animator>();
        animator.Controller = new AnimatorController()
            .AddState("Hidden")
            .AddState("Show", show)
            .AddState("Hide", hide)
            .AddInteger(PopupBase.EventParameter)
            .AddTransition(new AnimatorTransition(null, "Show", AnimatorCondition.IntEquals(PopupBase.EventParameter, 1)))
            .AddTransition(new AnimatorTransition(null, "Hide", AnimatorCondition.IntEquals(PopupBase.EventParameter, -1)));
        panel.SetActive(false);

        popup.Animator = animator;
        popup.Overlay = panel;
        popup.Content = card;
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

    private static SlidingNumber Row(SceneObject card, string name, string caption, float y, float size)
    {
        var row = UiBuild.Rect(name, card.Transform, _centre, new Vector2(0, y), new Vector2(760, 90));
        UiBuild.Label(UiBuild.Rect("Caption", row.Transform, new Vector2(0, 0.5f), new Vector2(20, 0), new Vector2(300, 90), new Vector2(0, 0.5f)), caption, 44, Theme.Muted, TextAlignment.MiddleLeft);
        var value = UiBuild.Rect("Value", row.Transform, new Vector2(1, 0.5f), new Vector2(-110, 0), new Vector2(400, 90), new Vector2(1, 0.5f));
        return UiBuild.Number(value, size, Theme.Ink, TextAlignment.MiddleRight);
    }
}
