/*
 * Checks that named SQL parameters are rewritten as numbered ones by their place in the given list
 * of names, and that an unknown name throws.
 */
using Tovik.Server.Storage;

namespace Tovik.Server.Tests.Storage;

public class PositionalSqlTests
{
    [Theory]
    [InlineData("SELECT @a, @b", "a,b", "SELECT $1, $2")]
    [InlineData("WHERE user_id = @u AND shop_id = @up OR @u IS NULL", "up,u", "WHERE user_id = $2 AND shop_id = $1 OR $2 IS NULL")]
    [InlineData("unnest(@ni::integer[], @n_2::boolean[])", "ni,n_2", "unnest($1::integer[], $2::boolean[])")]
    [InlineData("SELECT '@a', \"@a\", @a", "a", "SELECT '@a', \"@a\", $1")]
    [InlineData("SELECT 'it''s @a', @a", "a", "SELECT 'it''s @a', $1")]
    [InlineData("SELECT @ FROM t", "", "SELECT @ FROM t")]
    public void Names_become_their_places_among_the_parameters(string sql, string names, string expected) =>
        Assert.Equal(expected, PositionalSql.Number(sql, names.Split(',', StringSplitOptions.RemoveEmptyEntries)));

    [Fact]
    public void A_name_that_is_not_a_parameter_is_refused_rather_than_sent()
    {
        var error = Assert.Throws<ArgumentException>(() => PositionalSql.Number("SELECT @u, @v", ["u"]));
        Assert.Contains("@v", error.Message, StringComparison.Ordinal);
    }
}
