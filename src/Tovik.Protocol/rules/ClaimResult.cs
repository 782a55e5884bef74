namespace Tovik;

/// <summary>A daily achievement claim's verdict: refused with its code, or the prize and the balance after it.</summary>
public sealed record ClaimResult(Error.Type Refusal, int Prize, long CoinsAfter)
{
    public bool IsRefused => Refusal != Error.Type.NoError;
}
