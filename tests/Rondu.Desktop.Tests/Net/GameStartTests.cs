using System.Diagnostics;
using Rondu.Desktop.Net;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Storage;
using Rondu.Platform.Time;

namespace Rondu.Desktop.Tests.Net;

/// <summary>Tests that run the game's singletons (root, data, API client, dispatchers) in this process, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class GameSingletonsCollection
{
    public const string Name = "game singletons";
}

/// <summary>
/// The game from its root on a fresh data directory, as a plain run starts it: its own server in the
/// process, registration at start-up, the title screen, and the server's remaining time on the status bar.
/// </summary>
[Collection(GameSingletonsCollection.Name)]
public sealed class GameStartTests : IDisposable
{
    private readonly string _dataDirectory = Directory.CreateTempSubdirectory("rondu-start-").FullName;

    [Fact]
    public void AFreshGameRegistersWithItsOwnServerAndReachesTheTitleConnected()
    {
        // The dispatchers are process-wide and refuse work for good once quit: a start after an earlier test
        // ran the host's quit steps would stall before its first screen, so say why instead of timing out.
        Assert.False(Lumo.Core.UpdateDispatcher.Instance.IsQuit || Lumo.Sound.UpdateDispatcher.Instance.IsQuit,
            "an earlier test in this process ran the host's quit steps; the game cannot start again in it");
        var backend = new HeadlessRenderBackend();
        using (var connection = GameServerConnection.Open(null, _dataDirectory))
        using (var engine = new Engine(backend, new ManualInputSource(), new RealClockTimeSource()) { PaceFrames = false })
        {
            var dataDirectory = _dataDirectory;
            GameStartup.CreateDataManager = () => DataManager.CreateInstance(dataDirectory);
            try
            {
                GameScene.Build(engine);
                var clock = Stopwatch.StartNew();
                string? statusBar = null;
                while (clock.Elapsed < TimeSpan.FromSeconds(30))
                {
                    engine.Step();
                    Thread.Sleep(5);
                    statusBar = backend.Records.FirstOrDefault(r => r.Kind == DrawKind.Text && r.Text!.StartsWith("Limited Time", StringComparison.Ordinal)).Text;
                    if (ViewManager.Instance?.CurrentViewId == ViewId.Title && statusBar is not null && !ViewManager.Instance._isChangeView) break;
                }

                Assert.Equal(ViewId.Title, ViewManager.Instance?.CurrentViewId);
                Assert.Equal(ConectServer.Connect, DataManager.Instance!._tempData._connect);
                // A fresh 30-day event: 719 or 720 hours left, which the bar shows at its most.
                Assert.InRange(int.Parse(NetworkManager.Instance!._limitedHour, System.Globalization.CultureInfo.InvariantCulture), 719, 720);
                Assert.Equal("Limited Time 99:59", statusBar);
                Assert.Matches("^[0-9A-F]{64}$", DataManager.Instance._userData._client_id);
                DataManager.Instance.Shutdown();
            }
            finally
            {
                GameStartup.CreateDataManager = static () => DataManager.CreateInstance();
            }
        }

        // The credential was saved where the next start reads it.
        var saved = new DataManager(FilePreferencesStore.Open(_dataDirectory));
        saved.InitManager();
        Assert.Matches("^[0-9A-F]{64}$", saved._userData._client_id);
        saved.Shutdown();
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDirectory, recursive: true); } catch (IOException) { }
    }
}
