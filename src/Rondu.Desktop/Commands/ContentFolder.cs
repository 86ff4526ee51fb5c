/*
 * Reads everything relative to Root and turns expected read failures into empty results, so
 * callers test for null or an empty list instead of catching. Charts are returned as raw text,
 * while both lists go through LoadList and JSON.
 */
using System.Text.Json;

namespace Rondu.Desktop.Commands;

/// <summary>
/// The generated content on disk: chart tables as Master/{name}.csv and the song and title lists as JSON.
/// Missing or unreadable files are logged and read as nothing.
/// </summary>
public sealed class ContentFolder(string root) : IMasterDataSource
{
    /// <summary>
    /// System.Text.Json skips public fields unless told otherwise.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public string Root { get; } = root;

    public string? LoadText(string resourceName)
    {
        var path = Path.Combine(Root, resourceName + ".csv");
        try
        {
            // An absent table gives null without a log entry; only a failed read is logged.
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RonduLog.LogError($"content: cannot read {path}: {e.Message}");
            return null;
        }
    }

    /// <summary>
    /// Tests for the file alone, without reading or checking its rows.
    /// </summary>
    public bool HasChart(int songNumber, int difficultyNumber) =>
        File.Exists(Path.Combine(Root, MasterMusicScore.MakeResourceName(songNumber, difficultyNumber) + ".csv"));

    public List<MusicData> LoadMusicList() => LoadList<MusicData>("MusicDataList.json");

    public List<TitleData> LoadTitleList() => LoadList<TitleData>("TitleDataList.json");

    private List<T> LoadList<T>(string name)
    {
        var path = Path.Combine(Root, "Master", name);
        try
        {
            // A file holding the JSON literal null also gives an empty list. A missing one throws,
            // is logged and ends the same way.
            return JsonSerializer.Deserialize<List<T>>(File.ReadAllText(path), Json) ?? [];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            RonduLog.LogError($"content: cannot read {path}: {e.Message}");
            return [];
        }
    }
}
