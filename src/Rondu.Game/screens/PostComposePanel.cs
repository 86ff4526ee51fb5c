/*
 * Shows a popup with a card picture, a message and hashtags, and tells the caller which of its two
 * buttons closed it. Open builds the object tree, puts it on the popup layer, initializes the
 * panel and then fills in the contents. Callers set OnPost and OnCancel on the panel that Open
 * returns. Both buttons end in Close, which destroys the panel before it runs the chosen callback.
 */
using System.Numerics;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;
using SkiaSharp;
using static Rondu.ScreenParts;

namespace Rondu;

/// <summary>The compose panel: the card, the message and the hashtags, with post and cancel.</summary>
public sealed class PostComposePanel : UI_Base
{
    public const string HeadingText = "投稿内容の確認";
    public const string NoteText = "カードは posts フォルダに保存されます。\n投稿画面で添付してください。";

    public Image? _card;
    public Text? _message;
    public Text? _hashtags;
    public Action? OnPost;
    public Action? OnCancel;

    public static PostComposePanel? Open(string cardPath, string message, IReadOnlyList<string> hashtags)
    {
        var layer = uGuiManager.Instance?.GetLayerObject(uGuiLayer.Popup);
        var root = Build();
        var panel = root.GetComponent<PostComposePanel>()!;
        // Without a popup layer the panel is still built, filled and returned, but it has no
        // parent.
        if (layer is not null) SceneObjectUtility.SetTransformParent(root, layer, GameUtility.ZeroVector3, GameUtility.OneVector3);
        panel.Initialize();
        // When the file can't be loaded, the card keeps the board picture that Build gave it.
        if (panel._card is not null && LoadCard(cardPath) is { } card) panel._card.Sprite = card;
        if (panel._message is not null) panel._message.Value = message;
        // The "#" is added here, so tags must come without it: "a" and "b" give "#a #b", and an
        // empty list gives an empty text.
        if (panel._hashtags is not null) panel._hashtags.Value = string.Join(" ", hashtags.Select(h => "#" + h));
        return panel;
    }

    public void OnButtonPost() => Close(OnPost, don: true);

    public void OnButtonCancel() => Close(OnCancel, don: false);

    private void Close(Action? action, bool don)
    {
        // The chosen callback was already passed in as an argument, so clearing the fields doesn't
        // lose it. A second press finds null here and can't report twice.
        OnPost = OnCancel = null;
        if (don) ScreenSound.Current.PlayDonSound(); else ScreenSound.Current.PlayKaSound();
        SceneObject.Destroy(SceneObject);
        // Runs after the destroy call, so a callback must not count on the panel still being
        // there.
        action?.Invoke();
    }

    private static Sprite? LoadCard(string path)
    {
        if (string.IsNullOrEmpty(path) || !File.Exists(path)) return null;
        using var decoded = SKBitmap.Decode(path);
        if (decoded is null) return null;
        // A decoded file may use another pixel layout, so it is converted to four bytes per pixel
        // in RGBA order before its bytes go to the texture.
        using var rgba = decoded.Copy(SKColorType.Rgba8888);
        if (rgba is null) return null;
        // The texture gets a managed array because both bitmaps are disposed on return.
        return new Sprite("post_card", new Texture2D("post_card", rgba.Width, rgba.Height, rgba.Bytes.ToArray()));
    }

    private static SceneObject Build()
    {
        var root = ShellTemplates.Rect("PostComposePanel", null);
        root.RectTransform!.SizeDelta = new Vector2(640, BaseHeight);
        var panel = root.AddComponent<PostComposePanel>();
        var dim = ShellTemplates.Rect("Dim", root.Transform);
        dim.RectTransform!.StretchToParent();
        dim.AddComponent<Image>().Color = new Color(0f, 0f, 0f, 0.6f);

        var board = Rect("Board", root.Transform, new Vector2(600, 760), Vector2.Zero);
        var face = board.AddComponent<Image>();
        face.Sprite = ResultArt.Board;
        face.Type = ImageType.Sliced;
        var ink = new Color(0.14f, 0.09f, 0.08f);
        Label("Heading", board.Transform, HeadingText, 34, new Color(0.75f, 0.12f, 0.08f), new Vector2(540, 56), new Vector2(0, 330));
        panel._card = Picture("Card", board.Transform, ResultArt.Board, new Vector2(PostCard.Width, PostCard.Height), new Vector2(0, 150));
        panel._message = Label("Message", board.Transform, "", 26, ink, new Vector2(540, 110), new Vector2(0, -60));
        panel._hashtags = Label("Hashtags", board.Transform, "", 24, new Color(0.10f, 0.50f, 0.85f), new Vector2(540, 40), new Vector2(0, -140));
        Label("Note", board.Transform, NoteText, 20, new Color(0.4f, 0.32f, 0.3f), new Vector2(540, 60), new Vector2(0, -200));
        var post = Button("PostButton", board.Transform, "投稿する", new Color(0.10f, 0.62f, 0.90f), new Vector2(220, 84), new Vector2(-125, -300));
        var cancel = Button("CancelButton", board.Transform, "キャンセル", new Color(0.5f, 0.5f, 0.55f), new Vector2(220, 84), new Vector2(125, -300));
        post.OnClick.AddListener(panel.OnButtonPost);
        cancel.OnClick.AddListener(panel.OnButtonCancel);
        return root;
    }
}
