using Tovik.Engine;

namespace Tovik;

/// <summary>Opens each shared popup with sample values, for looking at them by hand.</summary>
public class UnitTestPopup : UnitTestBase
{
    /// <summary>The information popup with the key "NoConnection".</summary>
    public void ShowPopupInfo()
    {
        Log.Info("[UT_POPUP] Show Popup Info");
        Manager.Instance?.Popup.Info
            .SetTermText("NoConnection")
            .SetButtonListener(() => Log.Info("[UT_POPUP] Close Popup Info."))
            .Show();
    }

    /// <summary>The exit question, reversed, in the second interface font.</summary>
    public void ShowPopupSelection()
    {
        Log.Info("[UT_POPUP] Show Popup Selection");
        Manager.Instance?.Popup.Selection
            .SetQuestionText("Popup/ExitGame")
            .SetQuestionFont(Enum.Font.Calibri)
            .SetQuestionSize(20)
            .SetReverse(true)
            .SetConfirmListener(() => Log.Info("[UT_POPUP] Confirm Popup Selection."))
            .SetRejectListener(() => Log.Info("[UT_POPUP] Reject Popup Selection."))
            .Show();
    }

    /// <summary>A reward of 200 coins.</summary>
    public void ShowPopupNotification()
    {
        Log.Info("[UT_POPUP] Show Popup Notification");
        Manager.Instance?.Popup.Notification
            .SetRewardText("200")
            .SetIcon(Enum.Icon.TovikCoin)
            .Show();
    }

    /// <summary>The coin conflict between 200 on the device and 300 on the server.</summary>
    public void ShowPopupConflict()
    {
        Log.Info("[UT_POPUP] Show Popup Conflict");
        Manager.Instance?.Popup.Conflict
            .SetCoinText("200", "300")
            .SetButtonListener(
                () => Log.Info("[UT_POPUP] Selected Local Data."),
                () => Log.Info("[UT_POPUP] Selected Server Data."))
            .Show();
    }

    /// <summary>The purchase question for 500 coins, with the coin as the item's picture.</summary>
    public void ShowPopupConfirmBuy()
    {
        Log.Info("[UT_POPUP] Show Popup Confirm Buy");
        Manager.Instance?.Popup.ConfirmBuy
            .SetImage(DataStatic.Instance?.IconSpriteData?.GetValueOrDefault(Enum.Icon.TovikCoin))
            .SetCoinPrice("500")
            .SetConfirmListener(() => Log.Info("[UT_POPUP] Confirm Popup Confirm Buy."))
            .SetRejectListener(() => Log.Info("[UT_POPUP] Reject Popup Confirm Buy."))
            .Show();
    }

    /// <summary>The consent question; the answer is only logged.</summary>
    public void ShowPopupConsent()
    {
        Log.Info("[UT_POPUP] Show Popup Consent");
        Manager.Instance?.Popup.Consent.Show(answer => Log.Info($"[UT_POPUP] Consent answered {answer}."));
    }
}
