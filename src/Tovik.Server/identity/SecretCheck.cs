namespace Tovik.Server.Identity;

/// <summary>How a device secret compares with an account's kept hash.</summary>
public enum SecretCheck
{
    Wrong,
    Matches,

    /// <summary>The secret is right, and its hash is of an older format or fewer rounds: rewrite it.</summary>
    MatchesOutdated,
}
