using Rondu.Desktop.Commands;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;

namespace Rondu.Desktop.Tests;

[Collection(InProcessEngineCollection.Name)]
public sealed class DefaultStartTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rondu-start-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        GameStartup.MasterDataSource = null;
        DataManager.ClearInstance();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void A_plain_start_gives_the_game_the_generated_songs_titles_and_charts()
    {
        var master = Directory.CreateDirectory(Path.Combine(_dir, "content", "Master")).FullName;
        File.WriteAllText(Path.Combine(master, "MusicDataList.json"),
            """[{"_title":"A","_musicId":0,"_syokou":[300,400],"_kousa":[80,90]},{"_title":"B","_musicId":1}]""");
        File.WriteAllText(Path.Combine(master, "TitleDataList.json"), """[{"_fullCombo":0},{"_fullCombo":3}]""");
        File.WriteAllText(Path.Combine(_dir, "content", MasterMusicScore.MakeResourceName(1, 1) + ".csv"), "id,startTime\n0,1000\n");

        var run = new HostRun { DataDirectory = Path.Combine(_dir, "data") };
        run.Values[PlayRulesCommands.ContentKey] = Path.Combine(_dir, "content");
        using var engine = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), new ManualTimeSource());
        try
        {
            DefaultStart.Build(new HostContext(run, engine, null, null));
            for (var i = 0; i < 5; i++) engine.Step();

            var data = DataManager.Instance!;
            Assert.Equal(["A", "B"], data.MusicDataList.Select(m => m._title));
            Assert.Equal([300, 400], data.GetMusicData(0)!._syokou);
            Assert.Equal([0, 3], data.TitleDataList.Select(t => t._fullCombo));
            Assert.NotNull(MasterDataManager.Instance!.LoadMusicScoreMaster(1, 1));
        }
        finally
        {
            // Only the save: the host's other quit steps stop process-wide dispatchers that later tests need.
            DataManager.Instance?.Shutdown();
        }
    }
}
