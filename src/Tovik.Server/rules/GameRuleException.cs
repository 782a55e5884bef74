namespace Tovik.Server.Rules;

/// <summary>A request the rules refuse; thrown inside a store transaction, so nothing it did is kept.</summary>
public sealed class GameRuleException(Error.Type code, string reason) : Exception(reason)
{
    public Error.Type Code { get; } = code;
}
