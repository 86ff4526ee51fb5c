using Rondu.Platform.Device;

namespace Rondu.Desktop.Commands;

/// <summary>What a plain run shows first: the game, from its root.</summary>
public static class DefaultStart
{
    public const string Name = "game";

    public static void Build(HostContext context)
    {
        var dataDirectory = context.DataDirectory;
        var save = context.Save;
        GameStartup.CreateDataManager = () => save?.TakeStore() is { } store ? DataManager.CreateInstance(store)
            : save?.InUse is { } inUse ? throw inUse
            : DataManager.CreateInstance(dataDirectory);
        Lumo.LumoSoundSetting.PersistentDataPath = dataDirectory;
        GameStartup.CopyExpansionFiles = () => ObbShifter.ForInstalledGame().Start();
        context.Run.Shutdown.Add(() => DataManager.Instance?.Shutdown());
        MusicPlayView.DrumKeys = DrumKeySettings.Load(dataDirectory);
        // With --autoplay the bot taps the result through, and the title too unless --play skips past it.
        bool autoplay = context.Run.Values.ContainsKey(PlayRulesCommands.AutoplayKey);
        ResultView.Autoplay = autoplay;
        EndGameView.Autoplay = autoplay;
        TitleView.Autoplay = autoplay && !context.Run.Values.ContainsKey(PlayScreenCommand.PlayKey) && !context.Run.Values.ContainsKey(ResultDemoCommand.Key);
        if (!context.IsHeadless) MusicPlayView.Pads = new Host.RaylibPadButtons(context.Engine.InputState);
        context.Run.Shutdown.Add(static () =>
        {
            Lumo.Core.UpdateDispatcher.Instance.OnApplicationQuit();
            Lumo.Sound.UpdateDispatcher.Instance.OnApplicationQuit();
        });
        // The charts, song list and title table the build generated into the asset root (or --content DIR).
        var content = new ContentFolder(context.Run.Values.GetValueOrDefault(PlayRulesCommands.ContentKey) ?? AppPaths.AssetRoot);
        GameStartup.MasterDataSource ??= content;
        MusicPictures.PictureFolder = content.Root;
        ScreenShot.DataDirectory = dataDirectory;
        GameScene.Build(context.Engine);
        if (context.Engine.RootObject?.GetComponent<GameManager>() is { } game)
        {
            if (game._musicDataList.Count == 0) game._musicDataList = content.LoadMusicList();
            if (game._titleDataList.Count == 0) game._titleDataList = content.LoadTitleList();
        }
    }
}
