using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik.Tests.Ui;

/// <summary>A headless game with the popup templates, the shared popups and, on request, a game screen.</summary>
public abstract class PopupTest : GameTest
{
    protected PopupTest()
    {
        PopupTemplates.Register();
        Manager = Manager.Instance!;
        Run(Manager.Popup.LoadAssetAsync(Manager.Addressable));
        Terms = new SceneObject("Localization").AddComponent<Localization>();
        Run(Terms.LoadTermsAsync(Manager.Addressable));
    }

    protected Localization Terms { get; }

    protected Manager Manager { get; }

    protected PopupManager Popups => Manager.Popup;

    /// <summary>Makes the current screen, phone or television.</summary>
    protected static TestScreen Screen(bool television)
    {
        var screen = new SceneObject("Screen").AddComponent<TestScreen>();
        screen.IsAndroidTv = television;
        return screen;
    }

    /// <summary>A popup with the shared animation and nothing on it.</summary>
    protected static PopupBase Bare(string name) => PopupLayout.Root<PopupBase>(name, new System.Numerics.Vector2(400f, 300f), out _);

    /// <summary>Steps until the popup in transition has reached its sync point.</summary>
    protected void Settle() => Assert.True(Host.RunUntil(() => !PopupBase.AlredyTriggerClose, 120), "No popup reached its sync point.");

    protected void TapBack()
    {
        Host.Tap(Key.Back);
        Host.Step();
    }

    /// <summary>A remote-control selector with a hidden highlight.</summary>
    protected static MenuSelector Selector(string name)
    {
        var obj = new SceneObject(name, rect: true);
        var highlight = new SceneObject(name + "Highlight", rect: true, parent: obj.Transform);
        highlight.SetActive(false);
        var selector = obj.AddComponent<MenuSelector>();
        selector.SelectObject = highlight;
        return selector;
    }

    /// <summary>A screen whose television flag a test sets.</summary>
    public sealed class TestScreen : ScreenBase, ITelevisionScreen
    {
        public bool IsAndroidTv { get; set; }
    }

    /// <summary>Counts the clicks of a button.</summary>
    protected static Func<int> CountClicks(Button button)
    {
        var clicks = 0;
        button.OnClick.AddBoundListener(() => clicks++);
        return () => clicks;
    }
}
