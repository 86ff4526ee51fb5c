using Rondu.Platform.Components;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>The one-time announcement that the hidden chart has opened, over the whole music select screen.</summary>
public sealed class UI_AllClear : Component
{
    public const string Headline = "MANIAC 出現！";

    public Text? _messageText;

    public bool IsShown => SceneObject.ActiveSelf;

    public void Show(bool show, string? songTitle)
    {
        if (show && _messageText is not null)
            _messageText.Value = $"「{songTitle}」に\nMANIAC の譜面が\nあらわれました！";
        SceneObject.SetActive(show);
    }
}
