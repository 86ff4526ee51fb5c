namespace Rondu;

// Answer bodies. Field names are the JSON keys; a missing key leaves the default.

public sealed class API_StatusRecvData
{
    public int result;
}

public sealed class API_UserRecvData
{
    public int result;
}

/// <summary>The answer may be empty.</summary>
public sealed class API_MusicReadyRecvData;

/// <summary>The answer may be empty.</summary>
public sealed class API_MusicResultRecvData;

public sealed class API_RankingRecvData
{
    public Rankings[]? rankings;
    public string ranking_updated_hours = "";
    public string ranking_updated_minutes = "";
}

/// <summary>One chart's ranking.</summary>
public sealed class Rankings
{
    public Ranking[]? ranking;
    /// <summary>The player's rank; 0 when the player has no score on the chart.</summary>
    public int user_rank;
    public int user_score;
}

public sealed class Ranking
{
    public int rank;
    public int score;
    public int user_count;
}

public sealed class API_Error
{
    public Status? status;

    /// <summary>The error's code and a message the client does not show. Nested: the game has its own note <c>Status</c>.</summary>
    public sealed class Status
    {
        public int code;
        public string message = "";
    }
}
