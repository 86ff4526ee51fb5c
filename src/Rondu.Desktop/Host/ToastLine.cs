using System.Numerics;
using Lumo.Core;
using Rondu.Platform.Components;
using Rondu.Platform.Loop;
using Rondu.Platform.Rendering;
using Rondu.Platform.UI;

namespace Rondu.Desktop.Host;

/// <summary>
/// Shows the library's toasts as one line of text on a dark bar near the bottom of the window, above everything
/// else, for <see cref="ShowSeconds"/> of real time; a new toast replaces the one showing.
/// </summary>
public sealed class ToastLine : Component
{
    public const string ObjectName = "ToastLine";
    public const float ShowSeconds = 2.5f;

    private Rondu.Platform.Scene.SceneObject _bar = null!;
    private Text _text = null!;
    private double _hideAt;
    private string? _pending;

    public string? Showing => _bar.ActiveSelf ? _text.Value : null;

    public static ToastLine Attach(Engine engine)
    {
        var root = engine.CreateObject(ObjectName, isRect: true);
        root.AddComponent<Canvas>().SortOrder = short.MaxValue;
        var bar = engine.CreateObject("Bar", isRect: true);
        bar.Transform.SetParent(root.Transform, false);
        var rect = bar.RectTransform!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0f);
        rect.SizeDelta = new Vector2(600, 56);
        rect.AnchoredPosition = new Vector2(0, 220); // clear of the busy ring in the bottom corner
        var backdrop = bar.AddComponent<Image>();
        backdrop.Color = new Color(0f, 0f, 0f, 0.7f);
        backdrop.RaycastTarget = false;
        var label = engine.CreateObject("Text", isRect: true);
        label.Transform.SetParent(bar.Transform, false);
        label.RectTransform!.SizeDelta = new Vector2(580, 50);
        var text = label.AddComponent<Text>();
        text.FontSize = 26;
        text.Color = Color.White;
        text.Alignment = TextAlignment.MiddleCenter;
        text.Wrap = false;
        bar.SetActive(false);
        var toast = root.AddComponent<ToastLine>();
        toast._bar = bar;
        toast._text = text;
        // Subscribed at once: a toast raised before the first frame still shows.
        NativePluginWrapper.ToastShown += toast.Queue;
        return toast;
    }

    protected override void OnDestroy() => NativePluginWrapper.ToastShown -= Queue;

    // Toasts may be raised from any thread; the line changes on the next frame.
    private void Queue(string text) => Interlocked.Exchange(ref _pending, text);

    protected override void Tick()
    {
        var now = Engine.Time.RealtimeSinceStartup;
        if (Interlocked.Exchange(ref _pending, null) is { } text)
        {
            _text.Value = text;
            _bar.SetActive(true);
            _hideAt = now + ShowSeconds;
        }
        else if (_bar.ActiveSelf && now >= _hideAt) _bar.SetActive(false);
    }
}
