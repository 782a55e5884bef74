namespace Tovik;

/// <summary>The error codes of server answers and the scope that decides who reports them.</summary>
public static class Error
{
    /// <summary>Who handles a code: the caller (<see cref="Scope.Expected"/>) or the request layer.</summary>
    public enum Scope
    {
        Success = 0,
        System = 1,
        Connection = 2,
        Expected = 3,
        Unexpected = 9,
    }

    /// <summary>The numbered error codes.</summary>
    public enum Type
    {
        NoError = 0,
        Undefined = 1001,
        WrongBodyData = 1002,
        RequestTypeNotFound = 1003,
        DatabaseError = 1004,
        WrongHeaderData = 1005,
        JSON = 1901,
        UserNotExist = 2001,
        UserAlreadyExist = 2002,
        TransactionIdNotValid = 2501,
        InsufficientCoin = 2502,
        AchievementAlreadyRedeem = 2503,
        AchievementUnfinish = 2504,
        CheatDetected = 2505,
        ItemAlreadyPurchased = 2506,
        AuthError = 3001,
        TokenExpired = 3002,
        NoConnection = 9001,
        Unexpected = 9999,
    }

    /// <summary>The scope of a code; unknown codes are <see cref="Scope.Unexpected"/>.</summary>
    public static Scope GetScope(int type) => type switch
    {
        0 => Scope.Success,
        1001 or 1002 or 1003 or 1004 or 1005 or 1901 or 3001 => Scope.System,
        2001 or 2002 or 3002 => Scope.Expected,
        // The expected range of transactions starts at 2502: an unknown transaction is a fault.
        >= 2502 and <= 2506 => Scope.Expected,
        9001 => Scope.Connection,
        _ => Scope.Unexpected,
    };

    /// <summary>The scope of a code.</summary>
    public static Scope GetScope(Type type) => GetScope((int)type);
}
