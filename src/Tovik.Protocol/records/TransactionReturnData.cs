namespace Tovik;

/// <summary>A doubled settlement.</summary>
public class TransactionReturnData : ReturnData
{
    /// <summary>The run's coins after doubling, as shown to the player.</summary>
    public int AddedCoin;
    public int UserTovikCoin;
}
