using System.Globalization;
using Rondu.Platform.Components;

namespace Rondu;

/// <summary>
/// The result card of the post: set up from the play and the chosen template, captured into "cap_{ms}.png" in
/// the data directory (ms since the application started) and deleted again when the post dialog ends.
/// </summary>
public sealed class ScreenShot : Component
{
    public const string TemplatePath = "Prefab/Result/ScreenShot";
    public const string BackgroundFolder = "Image/ScreenShot/";

    /// <summary>The persistent data directory the cards are written to; the host sets it.</summary>
    public static string? DataDirectory { get; set; }

    /// <summary>The file name of the last capture; empty when there is none.</summary>
    public string _capturaName = "";
    public PostCard.Content? _content;

    public void Initialize(TwitterSetting? twitterSetting)
    {
        var data = DataManager.Instance;
        var temp = data?._tempData ?? new TempData();
        int Count(JudgeType j) => (int)j < temp._judgeCountList.Count ? temp._judgeCountList[(int)j] : 0;
        var background = Path.Combine(MusicPictures.PictureFolder, BackgroundFolder + (twitterSetting?._imageName ?? "") + ".png");
        _content = new PostCard.Content(background,
            Count(JudgeType.Miss) + Count(JudgeType.Bad), Count(JudgeType.Ok) + Count(JudgeType.W_Ok), Count(JudgeType.Good) + Count(JudgeType.W_Good),
            temp._maxComboPlayer, temp._hitRatio, temp._score, data?.GetFullComboCount() ?? 0, temp._norma, temp._selectDifficulty,
            temp._selectMusicId == (int)MusicId.Music01 && temp._selectDifficulty == MusicDifficulty.Normal,
            data?.GetTitleRank() ?? 0, data?.GetMusicData(temp._selectMusicId)?._title ?? "");
    }

    /// <summary>The card's file name for a capture made <paramref name="secondsSinceStart"/> after the start.</summary>
    public static string CaptureName(double secondsSinceStart) =>
        string.Format(CultureInfo.InvariantCulture, "cap_{0}.png", (long)Math.Round(secondsSinceStart * 1000.0, MidpointRounding.AwayFromZero));

    /// <summary>Paints the card and writes it; the name is kept for the post and for <see cref="DeleteCapture"/>.</summary>
    public bool Capture()
    {
        if (_content is null) Initialize(null);
        var directory = DataDirectory;
        if (string.IsNullOrEmpty(directory))
        {
            RonduLog.LogError("ScreenShot: no data directory to write the card to");
            return false;
        }
        var name = CaptureName(SceneObject.Engine.Time.RealtimeSinceStartup);
        try
        {
            Directory.CreateDirectory(directory);
            File.WriteAllBytes(Path.Combine(directory, name), PostCard.Paint(_content!));
            _capturaName = name;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RonduLog.LogError($"ScreenShot: cannot write {name}: {e.Message}");
            return false;
        }
    }

    /// <summary>Deletes the last capture; with none (an empty name) nothing is touched.</summary>
    public void DeleteCapture()
    {
        var name = _capturaName;
        _capturaName = "";
        if (string.IsNullOrEmpty(name) || string.IsNullOrEmpty(DataDirectory)) return;
        if (name != Path.GetFileName(name)) return; // only a file of our own, directly in the data directory
        try
        {
            File.Delete(Path.Combine(DataDirectory, name));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            RonduLog.LogWarning($"ScreenShot: cannot delete {name}: {e.Message}");
        }
    }
}
