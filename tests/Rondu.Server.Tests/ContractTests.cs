/*
 * Runs each scenario in ContractScenarios against SQLite and against PostgreSQL, as separate tests
 * so that a failure names its store. A new scenario needs a line in both classes to cover both
 * stores.
 */
namespace Rondu.Server.Tests;

public class SqliteContractTests
{
    [Fact] public Task RegistrationPlaysAndRankings() => ContractScenarios.RegistrationPlaysAndRankings(StoreKind.Sqlite);
    [Fact] public Task ErrorsAnswerWithTheirCodes() => ContractScenarios.ErrorsAnswerWithTheirCodes(StoreKind.Sqlite);
    [Fact] public Task TheEventClock() => ContractScenarios.TheEventClock(StoreKind.Sqlite);
}

public class PostgresContractTests
{
    [PostgresFact] public Task RegistrationPlaysAndRankings() => ContractScenarios.RegistrationPlaysAndRankings(StoreKind.Postgres);
    [PostgresFact] public Task ErrorsAnswerWithTheirCodes() => ContractScenarios.ErrorsAnswerWithTheirCodes(StoreKind.Postgres);
    [PostgresFact] public Task TheEventClock() => ContractScenarios.TheEventClock(StoreKind.Postgres);
}
