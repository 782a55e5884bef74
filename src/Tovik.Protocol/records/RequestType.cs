namespace Tovik;

/// <summary>The request types of the game server and the content endpoint.</summary>
public static class RequestType
{
    public const string UTILITY_GET_TIME = "utility.get_time";
    public const string AUTH_LOGIN = "auth.login";
    public const string AUTH_REFRESH_TOKEN = "auth.refresh_token";
    public const string USER_GET_PROFILE = "user.get_user_profile";
    public const string USER_SET_PROFILE = "user.set_user_profile";
    public const string USER_FINISH_TUTORIAL = "user.finish_tutorial";
    public const string TRANSACTION_CALCULATE_GAME = "transaction.calculate_game";
    public const string TRANSACTION_DOUBLE_COIN = "transaction.double_coin";
    public const string USER_GET_ACHIEVEMENT = "user.get_achievement";
    public const string TRANSACTION_CLAIM_ACHIEVEMENT = "transaction.claim_achievement";
    public const string TRANSACTION_BUY_ITEM = "transaction.buy_item";
    public const string USER_CHANGE_INVENTORY = "user.change_inventory";

    /// <summary>Our own: the changes settled on the device while the server was out of reach, sent at the next login.</summary>
    public const string TRANSACTION_SYNC_OFFLINE = "transaction.sync_offline";

    /// <summary>Our own: the record of a settled run, so the server can play it through before its score enters the board.</summary>
    public const string TRANSACTION_UPLOAD_REPLAY = "transaction.upload_replay";

    /// <summary>The content endpoint's privacy-policy request.</summary>
    public const string TOVIK_POLICY = "get_privacy";

    /// <summary>The types that may only leave the device with a user id, in this order.</summary>
    public static readonly IReadOnlyList<string> REQUEST_CHECK_ID =
    [
        AUTH_LOGIN,
        USER_GET_PROFILE,
        USER_SET_PROFILE,
        USER_FINISH_TUTORIAL,
        TRANSACTION_CALCULATE_GAME,
        TRANSACTION_DOUBLE_COIN,
        USER_GET_ACHIEVEMENT,
        TRANSACTION_CLAIM_ACHIEVEMENT,
        TRANSACTION_BUY_ITEM,
        USER_CHANGE_INVENTORY,
    ];
}
