namespace Tovik;

/// <summary>The settlement whose coins are to be doubled.</summary>
public class TransactionRequestData : RequestData
{
    public int TransactionId;

    public TransactionRequestData()
    {
    }

    /// <summary>Keeps the low 32 bits of the settlement's id.</summary>
    public TransactionRequestData(long transactionId) => TransactionId = unchecked((int)transactionId);
}
