namespace Tovik.BoardSeeder;

/// <summary>What one player's session gave: runs settled and paid by the server, refused as impossible, the best settled, the score the board shows, and the records the server took.</summary>
public sealed record SeededPlayer(string Email, int Runs, int Paid, int Refused, long Best, long OnBoard, int RecordsTaken);
