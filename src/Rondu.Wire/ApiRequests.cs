using System.Text.Json.Serialization;

namespace Rondu;

// Request bodies. Field names are the JSON keys and their order is the key order on the wire. The client
// always sends every field; the server refuses a body that lacks one instead of reading it as 0.

public sealed class API_UserSendData
{
    /// <summary>Base64 of the UTF-8 bytes of the player's GUID text.</summary>
    [JsonRequired] public string client_id = "";
}

public sealed class API_MusicReadySendData
{
    [JsonRequired] public int music_id;
    [JsonRequired] public int difficulty;
}

public sealed class API_MusicResultSendData
{
    [JsonRequired] public int music_id;
    [JsonRequired] public int difficulty;
    [JsonRequired] public int score;
    [JsonRequired] public int combo;
    [JsonRequired] public int drum_type;
}

/// <summary>The status call has no body.</summary>
public sealed class API_StatusSendData;

/// <summary>The ranking call carries the chart in its path, not in a body.</summary>
public sealed class API_RankingSendData
{
    public int music_id;
    public int difficulty;
}
