namespace Tovik.Server.Tests.Support;

/// <summary>A games-services account as the server made it.</summary>
public sealed record Account(string Email, string DeviceSecret);
