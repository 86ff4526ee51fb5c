/*
 * Exercises how uGuiManager finds its layers under a canvas, stacks panels inside a layer and
 * removes them by screen. Each test makes a CoreEngine first, then calls the Canvas helper, which
 * builds the layer objects and hands the canvas to the manager. Panels get an order as they are
 * added, and that order is read back from the manager's own dictionary.
 */
using Rondu.Game.Tests.data;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu.Game.Tests.Shell;

[Collection(DataManagerInstanceCollection.Name)]
public class uGuiManagerTests
{
    /// <summary>
    /// Layer objects are created only for the names passed, in that order, so a test leaves a layer
    /// out by omitting its name.
    /// </summary>
    private static (uGuiManager Ui, Transform Canvas) Canvas(params string[] layers)
    {
        var canvas = new SceneObject("Canvas", isRect: true);
        canvas.AddComponent<Canvas>();
        var holder = new SceneObject("Holder", isRect: true); // layers may sit deeper than the first level
        holder.Transform.SetParent(canvas.Transform, false);
        foreach (var name in layers) new SceneObject(name, isRect: true).Transform.SetParent(holder.Transform, false);
        var ui = new uGuiManager();
        ui.SetCanvas(canvas.GetComponent<Canvas>());
        return (ui, canvas.Transform);
    }

    private static RectTransform Panel(string name) => new SceneObject(name, isRect: true).RectTransform!;

    [Fact]
    public void PanelsStackByLayerThenByRegistrationAndGoWithTheirScreen()
    {
        using var e = new Core.CoreEngine();
        var (ui, _) = Canvas(uGuiManager.LayerNames);
        var a = Panel("a");
        var b = Panel("b");
        var c = Panel("c");
        ui.AdduGuiObject(a, ViewId.Title, uGuiLayer.Game);
        ui.AdduGuiObject(b, ViewId.Title, uGuiLayer.Game);
        ui.AdduGuiObject(c, ViewId.MusicSelect, uGuiLayer.Game);

        var game = ui.GetLayerObject(uGuiLayer.Game)!;
        Assert.Equal(["a", "b", "c"], Enumerable.Range(0, game.ChildCount).Select(i => game.GetChild(i).SceneObject.Name));
        Assert.Equal([0, 1, 2], ui._itemLayerDict[uGuiLayer.Game].Select(i => i._order));

        ui.RemoveObjects(ViewId.Title);
        // Stepping the engine lets the removal take effect before the destroyed flags are read.
        e.Step();
        Assert.True(a.SceneObject.IsDestroyed && b.SceneObject.IsDestroyed);
        Assert.False(c.SceneObject.IsDestroyed);
        Assert.Equal(2, ui._itemLayerDict[uGuiLayer.Game].Single()._order); // not renumbered
        ui.RemoveObjects(ViewId.Result); // a screen with no panels is ignored
    }

    [Fact]
    public void AMissingLayerIsLoggedAndTheLaterLayersMoveUp()
    {
        using var e = new Core.CoreEngine();
        using var log = new LogRecorder();
        var (ui, _) = Canvas("Bottom", "Game", "Fade", "Top");
        Assert.Equal(["SetCanvas:Error:Popup"], log.Errors);
        // Layers are looked up by position in the list of those found: without Popup its place,
        // index 2, goes to Fade, and four entries leave nothing at Top's place.
        Assert.Equal(4, ui._layerDummy.Count);
        Assert.Equal("Fade", ui.GetLayerObject(uGuiLayer.Popup)!.SceneObject.Name);
        Assert.Null(ui.GetLayerObject(uGuiLayer.Top));
    }
}
