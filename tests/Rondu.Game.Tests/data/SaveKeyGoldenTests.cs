/*
 * Pins the save format of the three record types: key names, stored types, default values and
 * write order. One test saves untouched defaults through a recording store and compares the log
 * with the lists below. The other fills a store by hand and checks that the values reach the right
 * fields. Changing a field's name, type, default or position breaks the first test.
 */
using Rondu.Platform.Storage;

namespace Rondu.Game.Tests.data;

/// <summary>
/// The saved keys are the persistent format: a renamed or retyped field would silently lose progress
/// that earlier builds wrote. This list is written out by hand on purpose.
/// </summary>
public class SaveKeyGoldenTests
{
    /// <summary>
    /// Each entry is type, key and default. Booleans are stored as int 0 or 1, and the long
    /// _latancy is stored as text. The order matters, since the lists are compared element by
    /// element.
    /// </summary>
    private static readonly string[] UserDataKeys =
    [
        "text UserData._name=",
        "int UserData._hideMusicFlag=0",
        "int UserData._tutorial=0",
        "text UserData._guid=",
        "text UserData._client_id=",
        "text UserData._latancy=-1",
        "int UserData._resultMusicId=-1",
        "int UserData._resultMusicDifficulty=0",
        "int UserData._resultScore=0",
        "int UserData._resultCombo=0",
        "int UserData._resultNorma=0",
        "int UserData._resultFullCombo=0",
        "int UserData._twitterLogin=0",
        "int UserData._obbShift=0",
    ];

    private static readonly string[] OptionDataKeys =
    [
        "int OptionData._bgmVolume=50",
        "int OptionData._seVolume=50",
        "int OptionData._voiceVolume=100",
        "int OptionData._noteSpeed=0",
        "int OptionData._abekobe=0",
        "int OptionData._noteRandom=0",
        "int OptionData._notePosition=0",
        "int OptionData._drumSound=0",
        "int OptionData._drumScale=0",
    ];

    /// <summary>
    /// Field names only, because every song repeats them under its own header. One id plus four
    /// groups of four charts makes 17 fields.
    /// </summary>
    private static readonly string[] MusicPlayDataFields =
    [
        "_musicId",
        "_normalScore", "_hardScore", "_extremeScore", "_maniacScore",
        "_normalClear", "_hardClear", "_extremeClear", "_maniacClear",
        "_normalClearCount", "_hardClearCount", "_extremeClearCount", "_maniacClearCount",
        "_normalPlayCount", "_hardPlayCount", "_extremePlayCount", "_maniacPlayCount",
    ];

    /// <summary>
    /// Every default is 0 except _musicId, which equals the song's index: song 3 starts with "int
    /// MusicPlayData_3._musicId=3".
    /// </summary>
    private static IEnumerable<string> MusicPlayDataKeys(int id) =>
        MusicPlayDataFields.Select(f => $"int MusicPlayData_{id}.{f}={(f == "_musicId" ? id : 0)}");

    [Fact]
    public void Every_key_the_shipped_records_write_at_their_defaults()
    {
        var store = new RecordingPreferencesStore();
        var manager = new DataManager(store);

        // Saved without InitManager, so the values are those the constructor set up and nothing
        // was loaded.
        manager.SaveAll();

        // Options come first, then the user, then songs 0 to 14, with a single flush after
        // everything.
        string[] expected = [.. OptionDataKeys, .. UserDataKeys, .. Enumerable.Range(0, 15).SelectMany(MusicPlayDataKeys), "flush"];
        Assert.Equal(expected, store.Writes);
        // 9 options + 14 user fields + 15 songs × 17 fields = 278. Matching the number of writes,
        // it also shows that no two fields share a key.
        Assert.Equal(278, store.Inner.Count);
    }

    [Fact]
    public void A_file_written_by_an_earlier_build_loads_into_the_records()
    {
        // What an earlier build left behind, spelled by hand.
        var store = new InMemoryPreferencesStore();
        store.SetString("UserData._client_id", "credential");
        // A long has to be stored as text here, since an entry of another type reads as missing.
        store.SetString("UserData._latancy", "123");
        store.SetInt("UserData._tutorial", 2);
        store.SetInt("UserData._twitterLogin", 1);
        store.SetInt("OptionData._bgmVolume", 80);
        store.SetInt("OptionData._abekobe", 1);
        store.SetInt("MusicPlayData_14._extremeClear", 2);
        store.SetInt("MusicPlayData_0._maniacScore", 987654);

        var manager = new DataManager(store);
        manager.InitManager();

        Assert.Equal("credential", manager._userData._client_id);
        Assert.Equal(123L, manager._userData._latancy);
        Assert.Equal(2, manager._userData._tutorial);
        Assert.True(manager._userData._twitterLogin);
        Assert.Equal(80, manager._option._bgmVolume);
        Assert.True(manager._option._abekobe);
        Assert.Equal(2, manager._musicPlayDataList[14]._extremeClear);
        Assert.Equal(987654, manager._musicPlayDataList[0]._maniacScore);
        // No key was stored for this option, so it keeps its default. An older save with fewer
        // keys therefore still loads.
        Assert.Equal(50, manager._option._seVolume);
    }
}
