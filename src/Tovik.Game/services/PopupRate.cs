using Tovik.Engine;

namespace Tovik;

/// <summary>Asks the player to rate the game on its store page, now or later.</summary>
public sealed class PopupRate : PopupBase, IRatePrompt
{
    public void Show() => ActivatePopup();

    /// <summary>Later: asked again after a few more runs.</summary>
    public void ResetRate()
    {
        DataStatic.Instance!.CheckRateCount = Const.CHECKING_RATE;
        DeactivatePopup();
    }

    /// <summary>Now: never asked again, the server told, and the store page opened.</summary>
    public void ShowLinkGooglePlay()
    {
        DataSelf.Instance!.User.IsAlreadyRate = true;
        if (OfflineJournal.ServerMayMissFlag)
        {
            Manager.Instance!.PlayerPref.Journal.Record(OfflineEntry.Flag(OfflineEntry.RateKind, OfflineJournal.Now()));
        }

        Manager.Instance!.PlayerPref.SaveTable<UserData>(true);
        Manager.Instance!.Request.Post<UserReturnData>(RequestType.USER_SET_PROFILE, new UserRequestSetting().SetDoneRate().Build(), null);
        Application.OpenUrl(PopupAdsPromotion.StorePrefix + Application.Identifier);
        DeactivatePopup();
    }
}
