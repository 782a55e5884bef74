namespace Tovik.BoardSeeder;

/// <summary>What to seed: the server, how many players, how many runs each, and how the automatic player plays.</summary>
/// <param name="Server">The game server's address, ending in "/".</param>
/// <param name="DataDir">Where the players' data folders are kept (their accounts, so a second seeding plays as the same players); none: a temporary folder, deleted after.</param>
/// <param name="Seed">The first player's random seed; the others follow it.</param>
/// <param name="MissChance">The automatic player's chance of wasting a shot, 0 to 1.</param>
/// <param name="ReactionMs">The automatic player's reaction time.</param>
/// <param name="WaitSeconds">How long to wait, at the end, for the server to confirm the runs onto the board.</param>
public sealed record SeedOptions(Uri Server, int Players, int Runs, string? DataDir, int Seed, float MissChance, int ReactionMs, int WaitSeconds);
