namespace Tovik;

/// <summary>
/// Connects a game screen to the server when there is one: the login sequence at start, the
/// settlement and doubling of runs with the server, and the games-service reports.
/// Without a server the screen keeps playing on the device alone.
/// </summary>
public static class OnlinePlay
{
    /// <summary>Wires <paramref name="screen"/> for online play; false (and nothing changed) when there is no server.</summary>
    public static bool Connect(GameScreen screen)
    {
        var root = Manager.Instance!;
        if (root.Request.ServerBase is null)
        {
            return false;
        }

        var login = root.Login;
        var request = root.Request;
        var popup = screen.PopupGameOver;
        popup.IsPlatformLogin = () => login.IsPlatformLogin;
        screen.IsPlatformLogin = () => login.IsPlatformLogin;
        popup.PostCalculateGame = (target, data) =>
            request.Post<CalculateReturnData>(RequestType.TRANSACTION_CALCULATE_GAME, data, target.OnCalculateResult);
        popup.UploadRecord = root.Replays.Offer;
        popup.PostDoubleCoin = (target, data) =>
            request.Post<TransactionReturnData>(RequestType.TRANSACTION_DOUBLE_COIN, data, target.OnDoubleCoinResult);
        popup.ShowInfo ??= key => root.Popup.Info.SetTermText(key).Show();
        popup.Reports = login.Services;
        screen.Reports = login.Services;
        screen.ScoreCountSetting.Achievements = login.Services;
        screen.LoginSequence = done => login.DoLoginSequence(done);
        return true;
    }
}
