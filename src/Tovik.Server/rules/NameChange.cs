namespace Tovik.Server.Rules;

/// <summary>What became of a name a player asked for: the name as kept, and why it was not taken.</summary>
public sealed record NameChange(NameOutcome Outcome, string Name, string? Reason);
