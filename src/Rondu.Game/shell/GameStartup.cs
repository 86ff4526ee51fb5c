using System.Collections;
using Rondu.Platform.Storage;

namespace Rondu;

/// <summary>
/// How the root makes the managers whose subsystems plug in from elsewhere. Each entry is one line, so a
/// subsystem that lands replaces its stand-in here; the host sets the ones that depend on the machine.
/// </summary>
public static class GameStartup
{
    /// <summary>The data manager over the player's save; by default in the user's data directory.</summary>
    public static Func<DataManager> CreateDataManager { get; set; } = static () => DataManager.CreateInstance();

    /// <summary>Where chart tables are read from; none until the host gives one.</summary>
    public static IMasterDataSource? MasterDataSource { get; set; }

    /// <summary>Points the API client at its server; until set, requests get no answer.</summary>
    public static Action<NetworkManager>? ConfigureNetwork { get; set; }

    /// <summary>Copies the expansion file's assets; the start-up waits for it to end.</summary>
    public static Func<IEnumerator> CopyExpansionFiles { get; set; } = static () => NothingToCopy();

    /// <summary>Makes and sets up the touch manager.</summary>
    public static Func<IManagerTicks> CreateTouchManager { get; set; } = static () => TouchManager.StartUp();

    /// <summary>Makes and sets up the sound facade (resident cue sheets, saved volumes).</summary>
    public static Func<IShellSound> CreateSoundManager { get; set; } = static () => SoundManagerShellSound.Create();

    /// <summary>Makes the post network's client kit; on the desktop a compose panel of our own and the web-intent address.</summary>
    public static Func<ITwitterKit> CreateTwitterKit { get; set; } = static () => new WebIntentTwitterKit();

    /// <summary>A screen to change to once start-up has shown the first one (development and tests).</summary>
    public static ViewId? FirstScreenOverride { get; set; }

    private static IEnumerator NothingToCopy()
    {
        yield break;
    }

    /// <summary>A data manager that keeps nothing on disk, for when the save cannot be opened.</summary>
    public static DataManager InMemoryDataManager() => DataManager.CreateInstance(new InMemoryPreferencesStore());
}
