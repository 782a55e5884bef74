namespace Tovik;

/// <summary>A setting the game and the server must agree on: its name and the value a build ships with.</summary>
public sealed record SharedSetting(string Name, string Shipped);
