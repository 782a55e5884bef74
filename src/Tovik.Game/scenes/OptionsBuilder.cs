/*
 * Assembles the options screen as a tree of scene objects and wires it to an `OptionUI`, which
 * Build returns. Build creates the view and its `OptionUI` first, because the slider, the buttons
 * and the sub-pages take callbacks that reach into that panel. The main content and the credits,
 * privacy and data-settings pages are siblings under the view, so one can be hidden while another
 * shows. Buttons on the main content open a sub-page through the panel's SetActive methods, and
 * that page's back button calls the same method with false. The sub-pages and the view itself are
 * left inactive.
 */
using System.Numerics;
using Tovik.Engine;
using Tovik.Engine.UI;

namespace Tovik;

/// <summary>Builds the options page: volume slider, sign-in button, the row of sub-page buttons, and the credits, privacy and data-settings sub-pages.</summary>
public static class OptionsBuilder
{
    private static readonly Vector2 _centre = new(0.5f, 0.5f);
    /// <summary>
    /// Row buttons stand 520 apart, so a width of 460 leaves gaps of 60 and the row of three spans
    /// 1500, inside the 1560 of `PanelFrame.ContentWidth`. A wider button or step has to stay
    /// within that limit.
    /// </summary>
    private static readonly Vector2 _rowButton = new(460, 110);

    public static OptionUI Build(SceneObject canvas, GameScreen screen)
    {
        var view = UiBuild.Stretch("OptionUI", canvas.Transform);
        PanelFrame.Backdrop(view);
        var panel = view.AddComponent<OptionUI>();
        panel.View = view;

        // Each page, this one and its sub-pages, carries its own title and one BACK, shown and hidden with it.
        var main = UiBuild.Stretch("MainContent", view.Transform);
        panel.MainContent = main;
        PanelFrame.Title(main, "Options/Title");
        var back = PanelFrame.BackButton(main, () => screen.ShowOption(false));
        panel.BackButton = back.GetClickButton()!;
        UiBuild.Label(UiBuild.Rect("VolumeLabel", main.Transform, _centre, new Vector2(0, 270), new Vector2(900, 70)), "Options/Volume", 48, Theme.Cream);
        var volume = BuildSlider(main, new Vector2(0, 180), panel);
        panel.VolumeBar = volume;
        // The selector is made from a `Button`, so the slider's object gets one too, with no click
        // action given here; that lets the remote stop on the volume bar.
        var volumeButton = volume.SceneObject.AddComponent<Button>();
        panel.VolumeSelector = UiBuild.Selector(volumeButton, inPopup: false);

        var login = UiBuild.Button("SignIn", main.Transform, _centre, new Vector2(0, 20), new Vector2(760, 120), "Options/SignIn", Theme.Go, panel.CheckLogin);
        panel.LoginButton = login.GetComponent<Image>()!;
        // Relies on `UiBuild.Button` naming its text child "Label"; under another name the lookup
        // would fail here, while the page is being built.
        panel.LoginText = login.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!;
        // Stretched over the whole sign-in button, so it shares its area with `LoginText` and the
        // two would overlap if both were shown.
        panel.LinkedText = UiBuild.Label(UiBuild.Stretch("Linked", login.Transform), "Options/SignedIn", 44, Theme.Cream);
        panel.LoginSelector = UiBuild.Selector(login, inPopup: false);
        panel.NameText = UiBuild.FitOneLine(UiBuild.Label(UiBuild.Rect("PlayerName", main.Transform, _centre, new Vector2(0, -80), new Vector2(760, 56)), "", 36, Theme.Cream));
        panel.NameSelector = UiBuild.Selector(UiBuild.Button("NewName", main.Transform, _centre, new Vector2(580, 20), new Vector2(320, 120), "Options/NewName", Theme.Calm, panel.NewName), inPopup: false);

        var y = -200f;
        panel.CreditSelector = RowButton(main, "Credits", new Vector2(-520, y), "Options/Credits", () => panel.SetActiveCredit(true));
        panel.DataSetting = RowButton(main, "DataSettings", new Vector2(0, y), "Options/DataSettings", () => panel.SetActiveConsent(true));
        panel.PrivacySelector = RowButton(main, "Privacy", new Vector2(520, y), "Options/Privacy", () => panel.SetActivePolicy(true));
        // A link leads one way only, so the pair is set from both ends: down from back to the
        // volume bar, and up again.
        back.SetLink(Enum.SelectDirection.Down, panel.VolumeSelector);
        panel.VolumeSelector.SetLink(Enum.SelectDirection.Up, back);

        panel.CreditContent = BuildCredits(view, panel);
        panel.PolicyContent = BuildPolicy(view, panel);
        panel.ConsentSetting = BuildConsent(view, panel);
        // The selectors are read from the panel at this point, so the call has to follow the lines
        // that assign them.
        panel.DefaultSelector = UiBuild.Defaults(main, panel.VolumeSelector, back, panel.LoginSelector, panel.NameSelector, panel.CreditSelector, panel.DataSetting, panel.PrivacySelector);
        // Walks the children that exist now, going into the stretched pages, so it must run after
        // all the pages are filled. A centred element added later would keep its distance to the
        // middle in an upright window.
        PanelFrame.KeepUnderHeader(view);
        view.SetActive(false);
        return panel;
    }

    private static Slider BuildSlider(SceneObject parent, Vector2 position, OptionUI panel)
    {
        var obj = UiBuild.Rect("Volume", parent.Transform, _centre, position, new Vector2(900, 56));
        UiBuild.Panel(obj, Theme.Track);
        // Anchored and pivoted at the left edge with no width at first, so widening it extends the
        // bar to the right only.
        var fill = UiBuild.Rect("Fill", obj.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(0, 56), new Vector2(0, 0.5f));
        // Neither fill nor handle catches the pointer, so a press on them reaches the track, whose
        // object carries the `Slider`.
        UiBuild.Panel(fill, Theme.Sun).RaycastTarget = false;
        var handle = UiBuild.Rect("Handle", obj.Transform, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(44, 90));
        UiBuild.Panel(handle, Theme.Cream).RaycastTarget = false;
        var slider = obj.AddComponent<Slider>();
        slider.FillRect = fill.RectTransform;
        slider.HandleRect = handle.RectTransform;
        // The new value is dropped and `SetVolume` gets no argument. Build assigns `VolumeBar`
        // only after this method returns, so the value must not be changed in here once the
        // listener is on.
        slider.OnValueChanged.AddBoundListener(_ => panel.SetVolume());
        return slider;
    }

    private static MenuSelector RowButton(SceneObject parent, string name, Vector2 position, string term, Action onClick) =>
        UiBuild.Selector(UiBuild.Button(name, parent.Transform, _centre, position, _rowButton, term, Theme.Calm, onClick), inPopup: false);

    private static SceneObject BuildCredits(SceneObject view, OptionUI panel)
    {
        var page = UiBuild.Stretch("CreditContent", view.Transform);
        PanelFrame.Title(page, "Options/Credits");
        var text = UiBuild.Label(UiBuild.Rect("Text", page.Transform, _centre, new Vector2(0, 80), new Vector2(1300, 520)), "Options/CreditsText", 40, Theme.Cream, font: Theme.BodyFont);
        text.Wrap = true;
        var website = page.AddComponent<WebsiteButton>();
        var open = UiBuild.Selector(UiBuild.Button("Website", page.Transform, _centre, new Vector2(0, -320), _rowButton, "Options/Website", Theme.Calm, website.OpenWebsite), inPopup: false);
        var done = PanelFrame.BackButton(page, () => panel.SetActiveCredit(false));
        // The order of the arguments is the order walked downwards: back is in the top corner, the
        // website button near the foot.
        UiBuild.Chain(Enum.SelectDirection.Down, done, open);
        UiBuild.Defaults(page, done, open);
        page.SetActive(false);
        return page;
    }

    private static SceneObject BuildPolicy(SceneObject view, OptionUI panel)
    {
        var page = UiBuild.Stretch("PolicyContent", view.Transform);
        PanelFrame.Title(page, "Options/Privacy");
        var list = UiBuild.Rect("Scroll", page.Transform, _centre, new Vector2(0, 20), new Vector2(1500, 700));
        UiBuild.Panel(list, Theme.PanelBackdrop);
        list.AddComponent<RectMask>();
        var scroll = list.AddComponent<ScrollRect>();
        scroll.Horizontal = false;
        // Hung from the top edge with its pivot there, so the text starts at its first line and a
        // change of height moves only the lower end. The mask on the list cuts off what exceeds
        // its 700 of height.
        var content = UiBuild.Rect("Content", list.Transform, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1440, 2400), new Vector2(0.5f, 1));
        scroll.Content = content.RectTransform;
        var text = UiBuild.Plain(content, 30, Theme.Cream, TextAlignment.UpperLeft, Theme.BodyFont);
        text.RichText = true;
        text.Wrap = true;
        // The page grows to the whole policy, so its last line can be scrolled to.
        ScrollListBuilder.Build(scroll, 300f, outside: 50f).FitText = text;
        page.AddComponent<OpenHyperlinks>().Text = text;
        var policy = page.AddComponent<PolicyUI>();
        policy.OptionUI = panel;
        policy.ScrollRect = scroll;
        policy.Text = text;
        panel.PolicyUI = policy;
        var done = PanelFrame.BackButton(page, () => panel.SetActivePolicy(false));
        UiBuild.Defaults(page, done);
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Hands back the component where the other two sub-pages hand back their scene object, so the
    /// panel reaches the page's buttons through it.
    /// </summary>
    private static ConsentSetting BuildConsent(SceneObject view, OptionUI panel)
    {
        var page = UiBuild.Stretch("ConsentSetting", view.Transform);
        PanelFrame.Title(page, "Options/DataSettings");
        var consent = page.AddComponent<ConsentSetting>();
        consent.Deletion = page.AddComponent<PlayerDataDeletion>();
        var text = UiBuild.Label(UiBuild.Rect("Text", page.Transform, _centre, new Vector2(0, 230), new Vector2(1300, 220)), "Options/DataText", 38, Theme.Cream, font: Theme.BodyFont);
        text.Wrap = true;
        consent.BackButton = PanelFrame.BackButton(page, () => panel.SetActiveConsent(false));
        // The on and off buttons share one place and size, so they are meant to be seen one at a
        // time. Each passes the opposite of its name: On calls `ChangeConsent` with false, Off
        // with true.
        consent.OnButton = UiBuild.Selector(UiBuild.Button("On", page.Transform, _centre, new Vector2(0, 40), new Vector2(760, 120), "Options/ConsentOn", Theme.Go, () => consent.ChangeConsent(false)), inPopup: false);
        consent.OffButton = UiBuild.Selector(UiBuild.Button("Off", page.Transform, _centre, new Vector2(0, 40), new Vector2(760, 120), "Options/ConsentOff", Theme.Switched, () => consent.ChangeConsent(true)), inPopup: false);
        consent.DeleteAllButton = UiBuild.Selector(UiBuild.Button("DeleteAll", page.Transform, _centre, new Vector2(0, -140), new Vector2(760, 120), "Options/DeleteData", Theme.Leave, consent.DeleteData), inPopup: false);
        // Closes the walk into a ring: down from delete, the lowest button, leads to back at the
        // top, and up from back leads to delete.
        consent.DeleteAllButton.SetLink(Enum.SelectDirection.Down, consent.BackButton);
        consent.BackButton.SetLink(Enum.SelectDirection.Up, consent.DeleteAllButton);
        UiBuild.Defaults(page, consent.BackButton, consent.OnButton, consent.OffButton, consent.DeleteAllButton);
        page.SetActive(false);
        return consent;
    }
}
