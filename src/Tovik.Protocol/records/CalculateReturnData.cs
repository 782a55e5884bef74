namespace Tovik;

/// <summary>A settled run.</summary>
public class CalculateReturnData : ReturnData
{
    public long TransactionId;

    /// <summary>Coins the run earned.</summary>
    public int TovikCoin;
    public int UserTovikCoin;
    public int UserHighScore;
    public int UserTotalSkeet;
    public int UserTotalBomb;
}
