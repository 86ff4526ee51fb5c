namespace Rondu;

/// <summary>The codes a call's callback receives: HTTP status codes and the client's own three.</summary>
public enum ResponseCode
{
    Success = 200,
    SuccessPut = 204,
    SystemError = 400,
    UserError = 401,
    EndOfGame = 403,
    UserNotFound = 404,
    ServerSystemError = 500,
    /// <summary>No request body could be made.</summary>
    DataBreak = 99997,
    /// <summary>A success answer without a readable record.</summary>
    NullResponse = 99998,
    /// <summary>No answer after every retry.</summary>
    ClientTimeOut = 99999,
}
