/*
 * Tells how ChangeNameAsync ended; only Changed means the name was saved.
 */
namespace Tovik.Server.Rules;

public enum NameOutcome
{
    Changed,
    Refused,
    Taken,
    NoAccount,
}
