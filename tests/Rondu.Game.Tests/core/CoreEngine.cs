using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;

namespace Rondu.Game.Tests.Core;

/// <summary>A bare headless engine whose frames also tick the core dispatcher, as the game's host object does.</summary>
internal sealed class CoreEngine : IDisposable
{
    public readonly ManualTimeSource Time = new();
    public readonly Engine Engine;

    public CoreEngine()
    {
        Engine = new Engine(new HeadlessRenderBackend(), new ManualInputSource(), Time, new SeededRandomSource(1));
        Lumo.Core.UpdateDispatcherHost.Ensure(Engine);
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++) Engine.Step();
    }

    public void Dispose() => Engine.Dispose();
}
