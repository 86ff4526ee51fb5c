namespace Rondu;

/// <summary>The <c>code</c> of the server's error record.</summary>
public enum ErrorCode
{
    UserError = 1020,
    ParameterError = 1030,
    DatabaseError = 1040,
    EndOfGame = 1050,
    RankingUpdating = 1060,
    PlayableBefore = 1070,
}
