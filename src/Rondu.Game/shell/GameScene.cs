/*
 * Assembles the object tree in dependency order and hands back a GameManager already wired to it.
 * Build registers the prefab builders and the mesh shader first, then creates the root, the
 * pictures behind the screens and the canvas, and only then the parts that need a canvas layer as
 * parent. GameManager gets its references through plain fields, so anything it relies on must be
 * assigned before Build returns.
 */
using System.Numerics;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// Builds the game's root scene: the root object "GameManager" with the camera and its blur, the backdrop, the
/// canvas with its five layers, the status bar and the touch block; registers the shell's templates.
/// The engine then starts <see cref="GameManager"/>, whose start routine does the rest.
/// </summary>
public static class GameScene
{
    public static GameManager Build(Engine engine)
    {
        ShellTemplates.Register(engine.Resources);

        var root = engine.CreateRootObject("GameManager");
        var camera = root.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.08f, 0.05f, 0.10f);
        var blur = root.AddComponent<Gauss>();
        blur.Enabled = false;

        var backdrop = engine.CreateObject("Backdrop");
        backdrop.Transform.SetParent(root.Transform, false);
        var bg = backdrop.AddComponent<SpriteRenderer>();
        bg.Sprite = ShellArt.Backdrop;
        bg.SortingOrder = -1000;
        // ShellArt.Backdrop is a texture of 8 by 128 pixels, so these divisors must follow its
        // size; across, 640 / 8 gives a scale of 80.
        backdrop.Transform.LocalScale = new Vector3(640f / 8f, ScreenLayout.MaxCanvasHeight / 128f, 1f);

        var pattern = engine.CreateObject("BackdropPattern");
        pattern.Transform.SetParent(root.Transform, false);
        // The offset -999 is one above the gradient's -1000, which keeps the tiles over the
        // gradient.
        pattern.AddComponent<MeshSprite>().Set(ShellArt.BackdropPattern, new Vector2(640f, ScreenLayout.MaxCanvasHeight),
            new Vector2(0.5f, 0.5f), MeshSprite.DrawMode.Tiled, Vector2.Zero, sortOffset: -999);

        var canvasObject = engine.CreateObject("Canvas", isRect: true);
        canvasObject.Transform.SetParent(root.Transform, false);
        var canvas = canvasObject.AddComponent<Canvas>();
        foreach (var name in uGuiManager.LayerNames)
        {
            var layer = engine.CreateObject(name, isRect: true);
            layer.Transform.SetParent(canvasObject.Transform, false);
            layer.RectTransform!.StretchToParent();
        }
        // uGuiManager.LayerNames must hold "Top", because the status bar and the touch block both
        // take that layer as parent.
        var top = SceneObjectUtility.FindChild("Top", canvasObject.Transform)!;

        var game = root.AddComponent<GameManager>();
        game._canvas = canvas;
        game._canvasRectTransform = canvasObject.RectTransform;
        game._statusBar = BuildStatusBar(top);
        game._touchBlock = ShellTemplates.BuildTouchBlock(top);
        return game;
    }

    private static StatusBar BuildStatusBar(Transform parent)
    {
        var obj = ShellTemplates.Rect("StatusBar", parent);
        var rt = obj.RectTransform!;
        // Both anchors lie on the parent's top edge and the pivot on the strip's own, so it hangs
        // down 44 units and follows the parent's width.
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(0.5f, 1f);
        rt.SizeDelta = new Vector2(0f, 44f);
        rt.AnchoredPosition = Vector2.Zero;
        var strip = obj.AddComponent<Image>();
        strip.Color = new Color(0f, 0f, 0f, 0.45f);
        strip.RaycastTarget = false;

        var textObject = ShellTemplates.Rect("ClockText", obj.Transform);
        var trt = textObject.RectTransform!;
        trt.StretchToParent();
        // On stretched anchors the size is a difference from the parent: the text is 24 units
        // narrower than the strip.
        trt.SizeDelta = new Vector2(-24f, 0f);
        var text = textObject.AddComponent<Text>();
        text.FontSize = 26;
        text.Alignment = TextAlignment.MiddleRight;
        text.Color = StatusBar.White;
        // The clock starts hidden; only its text object is switched off, not the strip.
        text.SceneObject.SetActive(false);

        var bar = obj.AddComponent<StatusBar>();
        bar._clockText = text;
        return bar;
    }
}
