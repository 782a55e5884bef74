namespace Tovik.Server.Tests.Support;

/// <summary>A test that needs the PostgreSQL server of <see cref="TestPostgres"/>; skipped with the reason when there is none.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute() => Skip = TestPostgres.SkipReason;
}
