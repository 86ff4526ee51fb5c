namespace Rondu.Desktop.Commands;

/// <summary>What a plain run shows first: the game, from its root.</summary>
public static class DefaultStart
{
    public const string Name = "game";

    public static void Build(HostContext context)
    {
        var dataDirectory = context.DataDirectory;
        GameStartup.CreateDataManager = () => DataManager.CreateInstance(dataDirectory);
        Lumo.LumoSoundSetting.PersistentDataPath = dataDirectory;
        GameStartup.CopyExpansionFiles = () => ObbShifter.ForInstalledGame().Start();
        context.Run.Shutdown.Add(() => DataManager.Instance?.Shutdown());
        context.Run.Shutdown.Add(static () =>
        {
            Lumo.Core.UpdateDispatcher.Instance.OnApplicationQuit();
            Lumo.Sound.UpdateDispatcher.Instance.OnApplicationQuit();
        });
        GameScene.Build(context.Engine);
    }
}
