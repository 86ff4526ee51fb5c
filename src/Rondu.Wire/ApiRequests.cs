namespace Rondu;

// Request bodies. Field names are the JSON keys and their order is the key order on the wire.

public sealed class API_UserSendData
{
    /// <summary>Base64 of the UTF-8 bytes of the player's GUID text.</summary>
    public string client_id = "";
}

public sealed class API_MusicReadySendData
{
    public int music_id;
    public int difficulty;
}

public sealed class API_MusicResultSendData
{
    public int music_id;
    public int difficulty;
    public int score;
    public int combo;
    public int drum_type;
}

/// <summary>The status call has no body.</summary>
public sealed class API_StatusSendData;

/// <summary>The ranking call carries the chart in its path, not in a body.</summary>
public sealed class API_RankingSendData
{
    public int music_id;
    public int difficulty;
}
