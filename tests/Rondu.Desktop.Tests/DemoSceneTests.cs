using Rondu.Desktop.Commands;
using Rondu.Desktop.Demo;
using Rondu.Platform.Animation;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;

namespace Rondu.Desktop.Tests;

[Collection(InProcessEngineCollection.Name)]
public class DemoSceneTests
{
    [Fact]
    public void Keys_hit_the_drum_through_its_trigger_and_B_toggles_the_blur()
    {
        var backend = new HeadlessRenderBackend();
        var input = new ManualInputSource();
        var time = new ManualTimeSource();
        using var engine = new Engine(backend, input, time);
        DemoScene.Build(new HostContext(new HostRun(), engine, null, null));
        engine.Step();

        var root = engine.RootObject!;
        var controller = root.GetComponent<DemoController>()!;
        var drum = root.Transform.Find("DrumGroup")!.Find("BigDrum")!.SceneObject.GetComponent<Animator>()!;
        var blur = root.GetComponentInChildren<GaussianBlurEffect>(includeInactive: true)!;
        var group = root.Transform.Find("DrumGroup")!;
        Assert.Equal("Idle", drum.GetCurrentStateInfo().Name);
        Assert.False(blur.Enabled);

        input.KeyTap(Key.F);
        engine.Step();
        Assert.Equal(DemoScene.HitTrigger, drum.GetCurrentStateInfo().Name);
        Assert.Equal(1, controller.Hits);

        var before = group.LocalPosition;
        engine.Step(); // the sway tween moves the whole group
        Assert.NotEqual(before, group.LocalPosition);

        for (var i = 0; i < 30; i++) engine.Step(); // half a second: the hit has run out
        Assert.Equal("Idle", drum.GetCurrentStateInfo().Name);

        for (var i = 0; i < 30; i++) engine.Step(); // the metronome hits once a second
        Assert.Equal(2, controller.Hits);

        Assert.DoesNotContain(backend.Records, d => d.Kind == DrawKind.Blit && d.ShaderId != 0);
        input.KeyTap(Key.B);
        engine.Step();
        Assert.True(blur.Enabled);
        Assert.Equal(2, backend.Records.Count(d => d.Kind == DrawKind.Blit && d.ShaderId != 0)); // the two blur passes
        Assert.Contains(backend.Records, d => d.Kind == DrawKind.Text && d.Text!.StartsWith("ロンドゥ", StringComparison.Ordinal));
    }
}
