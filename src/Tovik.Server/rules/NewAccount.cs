namespace Tovik.Server.Rules;

/// <summary>A games-services account as made by the server; the secret is never shown again.</summary>
public sealed record NewAccount(string Email, string DeviceSecret);
