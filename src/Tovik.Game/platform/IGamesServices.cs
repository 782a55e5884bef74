namespace Tovik;

/// <summary>
/// The games service as the game uses it: sign the local player in (an e-mail address and a signed id
/// token for the game server's login), move achievements, report scores and read the leaderboard.
/// Every call answers later, on the frame thread, and may fail.
/// </summary>
public interface IGamesServices : IPlayGamesReports
{
    /// <summary>Whether the service can be reached at all on this machine.</summary>
    bool IsAvailable { get; }

    /// <summary>True while the local player is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>The signed-in player's e-mail address; empty when nobody is signed in.</summary>
    string Email { get; }

    /// <summary>The id token of the signed-in player, for the game server's login; empty when nobody is signed in.</summary>
    string IdToken { get; }

    /// <summary>Signs the local player in; the callback gets whether it worked.</summary>
    void Authenticate(Action<bool> onResult);

    /// <summary>The top <paramref name="top"/> entries and the player's own; none when the board cannot be read.</summary>
    void LoadBoard(string leaderboardId, int top, Action<LeaderboardPage?> onResult);

    /// <summary>
    /// The signed-in player's own score on the board as the service last told it this session (a board read or a
    /// score report; 0 when the board had none of the player), or none before it told anything.
    /// </summary>
    long? BoardScore(string leaderboardId);

    /// <summary>The stored bytes of the confirmed record <paramref name="replayId"/> (a board entry's); none when it cannot be had.</summary>
    void LoadReplay(string replayId, Action<byte[]?> onResult);

    /// <summary>The progress (0 to 100) of each of the game's achievements by id; none when they cannot be read.</summary>
    void LoadAchievements(Action<IReadOnlyDictionary<string, int>?> onResult);

    /// <summary>The signed-in player's name on the leaderboards; none when it cannot be read.</summary>
    void LoadName(Action<string?> onResult);

    /// <summary>Asks for <paramref name="name"/> as the player's name; the callback gets the name kept, or none with whether another player holds it.</summary>
    void ChangeName(string name, Action<string?, bool> onResult);

    /// <summary>The address of the signed-in player's data page (one-time, valid a few minutes); none when it cannot be had.</summary>
    void RequestDataPage(Action<Uri?> onResult);

    /// <summary>How many records the server holds on the signed-in player; none when it cannot be read.</summary>
    void LoadHeldData(Action<int?> onResult);

    /// <summary>Forgets this computer's account and signs out, so the next sign-in starts a new player.</summary>
    void ForgetAccount();
}
