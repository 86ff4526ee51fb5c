namespace Rondu;

/// <summary>The voice cue that calls out a combo milestone: 50 and every hundred up to 2000.</summary>
public static class ComboVoice
{
    public const string CueSheet = "voice_common";

    private static readonly int[] StandardHundreds = [49, 71, 75, 77, 80, 83, 85, 87, 89, 50, 53, 55, 57, 59, 61, 63, 65, 67, 69, 72];
    private static readonly int[] SpecialHundreds = [52, 74, 76, 78, 81, 84, 86, 88, 90, 51, 54, 56, 58, 60, 62, 64, 66, 68, 70, 73];

    /// <summary>The cue id for a combo, or −1 when it has none.</summary>
    public static int CueId(int combo, bool special)
    {
        if (combo == 50) return special ? 82 : 79;
        if (combo <= 0 || combo % 100 != 0 || combo > 2000) return -1;
        int index = combo / 100 - 1;
        return special ? SpecialHundreds[index] : StandardHundreds[index];
    }

    /// <summary>The special voices belong to the last two songs and to the first song on Maniac.</summary>
    public static bool IsSpecial(int musicId, MusicDifficulty difficulty) =>
        musicId is 13 or 14 || (musicId == 0 && difficulty == MusicDifficulty.Maniac);

    /// <summary>Milestones below 100 other than 50 that show the bubble on the easier difficulties only.</summary>
    public static bool IsSmallMilestone(int combo) => combo is 10 or 20 or 30 or 40 or 60 or 70 or 80 or 90;

    /// <summary>50 and every multiple of 100: always celebrated.</summary>
    public static bool IsBigMilestone(int combo) => combo == 50 || (combo > 0 && combo % 100 == 0);
}
