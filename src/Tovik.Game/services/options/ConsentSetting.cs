using Tovik.Engine;

namespace Tovik;

/// <summary>
/// The options page's data settings: the consent switch (withdrawing asks first) and the button that
/// opens the player's personal-data page on the game server, where everything held can be deleted.
/// </summary>
public sealed class ConsentSetting : Component
{
    public MenuSelector OnButton = null!;
    public MenuSelector OffButton = null!;
    public MenuSelector DeleteAllButton = null!;
    public MenuSelector BackButton = null!;

    /// <summary>Watches for the deletion once the page is open in the browser.</summary>
    public PlayerDataDeletion Deletion = null!;

    public void Show()
    {
        SetButton(DataSelf.Instance!.Device.IsConsentData ?? false);
        SceneObject.SetActive(true);
    }

    public void Close() => SceneObject.SetActive(false);

    public void ChangeConsent(bool isOn)
    {
        if (isOn)
        {
            SetConsent(true);
            return;
        }
        Manager.Instance!.Popup.Selection.SetReverse(false).SetQuestionText("Consent/OptOutQuestion").SetConfirmListener(() => SetConsent(false)).Show();
    }

    public void DeleteData() =>
        Manager.Instance!.Login.Analytics.RequestDataPage(page =>
        {
            if (page is null)
            {
                Manager.Instance!.Popup.Info.SetTermText("NoConnection").Show();
                return;
            }
            Application.OpenUrl(page.AbsoluteUri);
            Deletion.Watch();
            ShowAddress(page.AbsoluteUri);
        });

    // A browser may not open (none set up, another desktop) and the game cannot tell: the address is shown
    // either way, with how long it lasts, and can be copied to open it by hand.
    private static void ShowAddress(string address)
    {
        var popup = Manager.Instance!.Popup.Selection
            .SetDefault()
            .SetConfirmText("Options/CopyAddress")
            .SetRejectText("Popup/Ok")
            .SetConfirmListener(() => Application.CopyText(address))
            .SetRejectListener(null)
            .SetReverse(false);
        if (popup.QuestionText is { } text)
        {
            LocalizedText.Show(text, "Options/DataPageAddress", address);
        }

        popup.Show();
    }

    private void SetButton(bool isConsent)
    {
        OnButton.SceneObject.SetActive(isConsent);
        OffButton.SceneObject.SetActive(!isConsent);
        OnButton.SetSelect(isConsent);
        OffButton.SetSelect(!isConsent);
        var shown = isConsent ? OnButton : OffButton;
        BackButton.SetLink(Enum.SelectDirection.Down, shown);
        DeleteAllButton.SetLink(Enum.SelectDirection.Up, shown);
        shown.SetLink(Enum.SelectDirection.Up, BackButton);
        shown.SetLink(Enum.SelectDirection.Down, DeleteAllButton);
    }

    private void SetConsent(bool isConsent)
    {
        DataSelf.Instance!.Device.IsConsentData = isConsent;
        SetButton(isConsent);
        Manager.Instance!.PlayerPref.SaveTable<DeviceData>(true);
        Manager.Instance!.Login.SetConsent(isConsent);
    }
}
