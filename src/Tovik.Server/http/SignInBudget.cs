namespace Tovik.Server.Http;

/// <summary>Which per-address budget a request draws on.</summary>
public enum SignInBudget
{
    None,
    Accounts,
    SignIn,
}
