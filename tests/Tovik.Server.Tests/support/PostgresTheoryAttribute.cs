namespace Tovik.Server.Tests.Support;

/// <summary>A table of cases that needs the PostgreSQL server of <see cref="TestPostgres"/>; skipped with the reason when there is none.</summary>
public sealed class PostgresTheoryAttribute : TheoryAttribute
{
    public PostgresTheoryAttribute() => Skip = TestPostgres.SkipReason;
}
