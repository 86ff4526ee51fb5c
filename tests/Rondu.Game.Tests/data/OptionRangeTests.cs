using Rondu.Platform.Storage;

namespace Rondu.Game.Tests.data;

/// <summary>Options read from a damaged or edited save come back inside what their screens can set.</summary>
public class OptionRangeTests
{
    [Theory]
    // key, saved value, value used
    [InlineData("_notePosition", int.MinValue, -999)]
    [InlineData("_notePosition", int.MaxValue, 999)]
    [InlineData("_notePosition", -250, -250)]
    [InlineData("_noteSpeed", 7, 6)]
    [InlineData("_noteSpeed", -1, 0)]
    [InlineData("_noteRandom", 9, 2)]
    [InlineData("_drumSound", 36, 35)]
    [InlineData("_drumScale", -3, 0)]
    [InlineData("_bgmVolume", 1000, 100)]
    [InlineData("_seVolume", -5, 0)]
    [InlineData("_voiceVolume", 101, 100)]
    public void AnOutOfRangeOptionIsClampedOnLoad(string field, int saved, int used)
    {
        var store = new InMemoryPreferencesStore();
        store.SetInt("OptionData." + field, saved);
        var data = new DataManager(store);
        data.InitManager();
        Assert.Equal(used, (int)typeof(OptionData).GetField(field)!.GetValue(data._option)!);
    }
}
