namespace Rondu;

/// <summary>The call in progress.</summary>
public enum APIType
{
    None = 0,
    PlayableApp = 1,
    CreateUser = 2,
    MusicReady = 3,
    MusicResult = 4,
    Ranking = 5,
    RankingAll = 6,
}

/// <summary>Whether a request is out.</summary>
public enum ConnectStatus
{
    None = 0,
    Sennding = 1,
    Recv = 2,
}
