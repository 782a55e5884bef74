namespace Tovik;

/// <summary>A purchase's verdict: refused with its code, or the balance after paying.</summary>
public sealed record PurchaseResult(Error.Type Refusal, long CoinsAfter)
{
    public bool IsRefused => Refusal != Error.Type.NoError;
}
