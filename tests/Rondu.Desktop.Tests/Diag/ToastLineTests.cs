using Lumo.Core;
using Rondu.Desktop.Host;
using Rondu.Platform.Input;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Time;

namespace Rondu.Desktop.Tests.Diag;

[Collection(InProcessEngineCollection.Name)]
public sealed class ToastLineTests
{
    [Fact]
    public void A_toast_shows_as_a_line_for_a_while_and_a_newer_one_replaces_it()
    {
        var backend = new HeadlessRenderBackend();
        var time = new ManualTimeSource(frameStep: 0.5f);
        using var engine = new Engine(backend, new ManualInputSource(), time);
        var toast = ToastLine.Attach(engine);
        NativePluginWrapper.ShowToast("コピーしました");
        engine.Step();
        Assert.Equal("コピーしました", toast.Showing);
        Assert.Contains(backend.Records, r => r.Kind == DrawKind.Text && r.Text == "コピーしました");
        NativePluginWrapper.ShowToast("second");
        engine.Step();
        Assert.Equal("second", toast.Showing);
        for (var i = 0; i < 6; i++) engine.Step();
        Assert.Null(toast.Showing);
        Assert.DoesNotContain(backend.Records, r => r.Kind == DrawKind.Text && r.Text == "second");
    }
}
