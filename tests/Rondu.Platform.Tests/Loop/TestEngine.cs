using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.Time;

namespace Rondu.Platform.Tests.Loop;

/// <summary>Engine tests share the process-wide current engine, so they run one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class EngineCollection
{
    public const string Name = "Engine";
}

/// <summary>A headless engine with hand-driven input and time, at 60 frames per second.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine()
    {
        Backend = new HeadlessRenderBackend();
        Input = new ManualInputSource();
        Time = new ManualTimeSource();
        Engine = new Engine(Backend, Input, Time, new SeededRandomSource(1));
    }

    public HeadlessRenderBackend Backend { get; }
    public ManualInputSource Input { get; }
    public ManualTimeSource Time { get; }
    public Engine Engine { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step();
    }

    public SceneObject Object(string name, Transform? parent = null, bool rect = false)
    {
        var o = Engine.CreateObject(name, rect);
        if (parent is not null) o.Transform.SetParent(parent, keepWorldPlacement: false);
        return o;
    }

    public void Dispose() => Engine.Dispose();
}
