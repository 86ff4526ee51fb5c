using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;
using Rondu.Platform.Time;

namespace Rondu.Desktop.Tests;

/// <summary>
/// Scene objects join the process's current engine and the game keeps its managers in statics, so tests that
/// build one in-process run alone: one at a time, and not beside any other test class.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class InProcessEngineCollection
{
    public const string Name = "In-process engine";
}

[Collection(InProcessEngineCollection.Name)]
public class TemplateTests
{
    /// <summary>
    /// Templates are builder functions, so a broken one (a missing child a component wires to, a bad path)
    /// only shows when it is built: build each one the game registers.
    /// </summary>
    [Fact]
    public void Every_template_the_game_registers_builds_without_errors()
    {
        using var engine = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), new ManualTimeSource());
        ShellTemplates.Register(engine.Resources);
        PlayTemplates.Register(engine.Resources);
        PauseMenuTemplate.Register(engine.Resources);
        TutorialTemplate.Register(engine.Resources, DrumKeySettings.Default);
        TimingSettingTemplates.Register(engine.Resources);
        MusicSelectTemplates.Register(engine.Resources);
        TitleTemplate.Register(engine.Resources);
        ResultTemplate.Register(engine.Resources);
        EndGameTemplate.Register(engine.Resources);
        var paths = engine.Resources.TemplatePaths();
        Assert.Contains(ViewManager.FadeUIPath, paths);
        Assert.Contains(PlayTemplates.Note, paths);
        Assert.Contains(PauseMenuTemplate.Path, paths);
        Assert.Contains(UI_Tutorial.TemplatePath, paths);
        Assert.Contains(UI_TimingSetting.TemplatePath, paths);
        Assert.Contains(UI_TimingSettingPopup.TemplatePath, paths);
        Assert.Contains(MusicSelectUI.PanelPath, paths);
        Assert.Contains(UI_MusicSelect.OptionPath, paths);
        Assert.Contains(UI_MusicSelect.RankingPath, paths);
        Assert.Contains(TitleTemplate.Path, paths);
        Assert.Contains(ResultTemplate.PanelPath, paths);
        Assert.Contains(ResultTemplate.PopupPath, paths);
        Assert.Contains(ScreenShot.TemplatePath, paths);
        Assert.Contains(EndGameTemplate.Path, paths);

        // Built and ticked: a component must survive frames before the screen that owns it has set it up.
        var failures = TemplateCheck.InstantiateAll(engine, framesEach: 2);
        Assert.True(failures.Count == 0, string.Join("\n", failures.Select(f => $"{f.Path}: {f.Reason}")));
    }
}
