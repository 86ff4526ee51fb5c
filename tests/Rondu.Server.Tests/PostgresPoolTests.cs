/*
 * Checks that PostgresDialect.WithPoolLimit applies its default pool size only when the connection
 * string names none, whichever spelling or casing of the key is used.
 */
using Npgsql;
using Rondu.Server.Storage;

namespace Rondu.Server.Tests;

public class PostgresPoolTests
{
    [Theory]
    [InlineData("Host=db;Username=u;Password=p", PostgresDialect.DefaultMaxPoolSize)]
    [InlineData("Host=db;Username=u;Maximum Pool Size=7", 7)]
    [InlineData("Host=db;Username=u;maximum pool size=9", 9)]
    [InlineData("Host=db;Username=u;MaxPoolSize=150", 150)]
    public void AProcessKeepsFewConnectionsUnlessTold(string given, int max) =>
        Assert.Equal(max, new NpgsqlConnectionStringBuilder(PostgresDialect.WithPoolLimit(given)).MaxPoolSize);
}
