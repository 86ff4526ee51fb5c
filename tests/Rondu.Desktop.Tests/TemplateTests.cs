using Rondu.Platform.Diagnostics;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;

namespace Rondu.Desktop.Tests;

/// <summary>Scene objects join the process's current engine, so tests that build one in-process take turns.</summary>
[CollectionDefinition(Name)]
public sealed class InProcessEngineCollection
{
    public const string Name = "In-process engine";
}

[Collection(InProcessEngineCollection.Name)]
public class TemplateTests
{
    private sealed class ErrorLog : ILogSink
    {
        public readonly List<string> Lines = [];
        public void Write(LogLevel level, string message) { if (level != LogLevel.Info) lock (Lines) Lines.Add(message); }
    }

    /// <summary>
    /// Templates are builder functions, so a broken one (a missing child a component wires to, a bad path)
    /// only shows when it is built: build each one the game registers.
    /// </summary>
    [Fact]
    public void Every_template_the_game_registers_builds_without_errors()
    {
        using var engine = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), new ManualTimeSource());
        GameScene.Build(engine);
        PlayTemplates.Register(engine.Resources);
        PauseMenuTemplate.Register(engine.Resources);
        var paths = engine.Resources.TemplatePaths();
        Assert.Contains(ViewManager.FadeUIPath, paths);
        Assert.Contains(PlayTemplates.Note, paths);
        Assert.Contains(PauseMenuTemplate.Path, paths);

        var log = new ErrorLog();
        Log.AddSink(log);
        try
        {
            foreach (var path in paths)
            {
                var made = engine.Resources.Instantiate(path);
                Assert.True(made is not null, path);
                Assert.EndsWith("(Clone)", made!.Name);
                Assert.False(made.IsDestroyed, path);
            }
        }
        finally { Log.RemoveSink(log); }
        Assert.True(log.Lines.Count == 0, string.Join("\n", log.Lines));
    }
}
