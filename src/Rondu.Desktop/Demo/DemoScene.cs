using System.Numerics;
using Rondu.Desktop.Commands;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu.Desktop.Demo;

/// <summary>
/// A small scene that shows the engine's pieces working together: a hierarchy of sprites, a Japanese text,
/// a 9-sliced panel and the camera blur (B toggles it).
/// </summary>
public static class DemoScene
{
    public const string Title = "ロンドゥ ドラム — ドン！カッ！";

    public static void Build(HostContext context)
    {
        var engine = context.Engine;
        var root = engine.CreateRootObject("DemoRoot");

        var cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Transform.SetParent(root.Transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.10f, 0.08f, 0.16f);
        var blur = cameraObject.AddComponent<GaussianBlurEffect>();
        blur.Enabled = false;

        var background = engine.CreateObject("Background");
        background.Transform.SetParent(root.Transform, false);
        var bg = background.AddComponent<SpriteRenderer>();
        bg.Sprite = Sprite.FromTexture(DemoTextures.Gradient("bg", new Color(0.95f, 0.55f, 0.20f), new Color(0.25f, 0.10f, 0.35f)));
        bg.Size = new Vector2(640, 1400);
        bg.DrawMode = SpriteDrawMode.Sliced;
        bg.SortingOrder = -10;
        background.Transform.LocalScale = new Vector3(640, 1400 / 64f, 1);

        // A drum with two smaller drums orbiting it: moving the parent moves the children.
        var group = engine.CreateObject("DrumGroup");
        group.Transform.SetParent(root.Transform, false);
        group.Transform.LocalPosition = new Vector3(0, 80, 0);
        var bigDrum = AddSprite(engine, group.Transform, "BigDrum",
            DemoTextures.Drum("drum", 256, new Color(0.98f, 0.93f, 0.80f), new Color(0.80f, 0.20f, 0.15f)), Vector3.Zero, 1.0f, 0);
        _ = bigDrum;
        var left = AddSprite(engine, group.Transform, "DonDrum",
            DemoTextures.Drum("don", 128, new Color(0.93f, 0.27f, 0.20f), new Color(0.60f, 0.10f, 0.10f)), new Vector3(-200, -40, 0), 0.8f, 1);
        var right = AddSprite(engine, group.Transform, "KaDrum",
            DemoTextures.Drum("ka", 128, new Color(0.25f, 0.65f, 0.90f), new Color(0.10f, 0.30f, 0.60f)), new Vector3(200, -40, 0), 0.8f, 1);
        _ = left; _ = right;

        // Overlay UI: title text on a 9-sliced panel, and a hint.
        var canvasObject = engine.CreateObject("Canvas", isRect: true);
        canvasObject.Transform.SetParent(root.Transform, false);
        canvasObject.AddComponent<Canvas>();

        var panel = engine.CreateObject("TitlePanel", isRect: true);
        panel.Transform.SetParent(canvasObject.Transform, false);
        var panelRect = panel.RectTransform!;
        panelRect.AnchorMin = panelRect.AnchorMax = new Vector2(0.5f, 1f);
        panelRect.SizeDelta = new Vector2(600, 120);
        panelRect.AnchoredPosition = new Vector2(0, -110);
        var panelImage = panel.AddComponent<Image>();
        panelImage.Sprite = new Sprite("panel", DemoTextures.Panel("panel", 32, 6, new Color(1f, 0.85f, 0.3f), new Color(0.15f, 0.10f, 0.25f)),
            border: new Vector4(8, 8, 8, 8), pixelsPerUnit: 0.5f);
        panelImage.Type = ImageType.Sliced;

        AddText(engine, panel.Transform, "Title", Title, 40, Color.White, new Vector2(580, 110), Vector2.Zero);
        AddText(engine, canvasObject.Transform, "Hint", "B キーでぼかし　/　B: blur", 28,
            new Color(1f, 1f, 1f, 0.9f), new Vector2(600, 60), new Vector2(0, -480));

        var controller = root.AddComponent<DemoController>();
        controller.Blur = blur;
    }

    private static SpriteRenderer AddSprite(Rondu.Platform.Loop.Engine engine, Transform parent, string name, Texture2D texture,
        Vector3 position, float scale, int order)
    {
        var obj = engine.CreateObject(name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.LocalPosition = position;
        obj.Transform.LocalScale = new Vector3(scale, scale, 1);
        var r = obj.AddComponent<SpriteRenderer>();
        r.Sprite = Sprite.FromTexture(texture);
        r.SortingOrder = order;
        return r;
    }

    private static Text AddText(Rondu.Platform.Loop.Engine engine, Transform parent, string name, string value, float size,
        Color color, Vector2 boxSize, Vector2 position)
    {
        var obj = engine.CreateObject(name, isRect: true);
        obj.Transform.SetParent(parent, false);
        var rt = obj.RectTransform!;
        rt.SizeDelta = boxSize;
        rt.AnchoredPosition = position;
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Color = color;
        text.Alignment = TextAlignment.MiddleCenter;
        return text;
    }
}
