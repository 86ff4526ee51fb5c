namespace Rondu;

/// <summary>
/// Picks the post for a result from the song's templates: the full-combo ones for a full combo (else the
/// ordinary ones), by weight out of 1000 in list order, and one of the chosen template's sentences.
/// </summary>
public static class TwitterSettingChooser
{
    public static (TwitterSetting? Setting, string Message) Choose(MusicData? song, MusicDifficulty difficulty, bool fullCombo,
        int roll, Func<int, int> pickSentence)
    {
        if (song is null)
        {
            RonduLog.Log("No MusicData!!");
            return (null, "");
        }
        bool Fits(TwitterSetting t) => t._difficulty == MusicDifficulty.Max || t._difficulty == difficulty;
        var candidates = fullCombo ? song._twitterSettingList.Where(t => Fits(t) && t._needFullCombo).ToList() : [];
        if (candidates.Count == 0) candidates = song._twitterSettingList.Where(t => Fits(t) && !t._needFullCombo).ToList();
        if (candidates.Count == 0)
        {
            RonduLog.Log("No Twitter!!");
            return (null, "");
        }
        int sum = 0;
        foreach (var candidate in candidates)
        {
            sum += candidate._probability;
            if (sum <= roll) continue;
            var sentences = candidate._sentenceList;
            return (candidate, sentences.Count == 0 ? "" : sentences[Math.Clamp(pickSentence(sentences.Count), 0, sentences.Count - 1)]);
        }
        // The weights did not reach the roll: the post goes out with an empty template and message.
        RonduLog.Log("No twitterSetting!!");
        return (null, "");
    }
}
