using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>A panel registered with a canvas layer.</summary>
public sealed class OrderItem(RectTransform rectTransform, uGuiLayer layer, int order)
{
    public uGuiLayer _layer = layer;

    /// <summary>The size of the layer's list when the panel was added; not renumbered later.</summary>
    public int _order = order;

    public RectTransform _rectTransform = rectTransform;
}
