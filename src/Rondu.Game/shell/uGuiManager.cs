using System.Numerics;
using Rondu.Platform.Scene;
using Rondu.Platform.UI;

namespace Rondu;

/// <summary>
/// Keeps the canvas's five layer objects and the panels registered in them, per screen, so that a screen's
/// panels go when the screen goes and panels of one layer stack in the order they were added.
/// </summary>
public sealed class uGuiManager
{
    public static uGuiManager? Instance { get; private set; }

    public Canvas? _canvas;
    public readonly List<Transform> _layerDummy = new((int)uGuiLayer.Max);
    public readonly Dictionary<uGuiLayer, List<OrderItem>> _itemLayerDict = new();
    public readonly Dictionary<ViewId, List<OrderItem>> _itemViewDict = new();

    public uGuiManager()
    {
        for (var layer = uGuiLayer.Bottom; layer < uGuiLayer.Max; layer++) _itemLayerDict[layer] = new List<OrderItem>();
    }

    public static uGuiManager CreateInstance()
    {
        Instance = new uGuiManager();
        return Instance;
    }

    public static readonly string[] LayerNames = ["Bottom", "Game", "Popup", "Fade", "Top"];

    public void SetCanvas(Canvas? canvas)
    {
        _canvas = canvas;
        _layerDummy.Clear();
        if (canvas is null)
        {
            RonduLog.LogError("SetCanvas:Error:no canvas");
            return;
        }
        foreach (var name in LayerNames)
        {
            var found = SceneObjectUtility.FindChild(name, canvas.Transform);
            if (found is null)
            {
                RonduLog.LogError("SetCanvas:Error:" + name);
                continue;
            }
            _layerDummy.Add(found);
        }
    }

    /// <summary>The layer's object; null when the canvas lacked it (logged at <see cref="SetCanvas"/>).</summary>
    public Transform? GetLayerObject(uGuiLayer layer)
    {
        var i = (int)layer;
        return i >= 0 && i < _layerDummy.Count ? _layerDummy[i] : null;
    }

    /// <summary>Registers a panel under the current screen (<see cref="ViewId.None"/> before the first screen).</summary>
    public void AdduGuiObject(RectTransform rect, uGuiLayer layer)
    {
        var current = ViewManager.Instance?._currentViewInfo?._viewId ?? ViewId.None;
        AdduGuiObject(rect, current, layer);
    }

    public void AdduGuiObject(RectTransform rect, ViewId viewId, uGuiLayer layer)
    {
        var parent = GetLayerObject(layer);
        if (parent is null) RonduLog.LogError($"uGuiManager:AdduGuiObject: no layer object {layer}");
        else
        {
            rect.SetParent(parent, keepWorldPlacement: false);
            rect.LocalPosition = Vector3.Zero;
            rect.LocalScale = Vector3.One;
        }
        if (!_itemLayerDict.TryGetValue(layer, out var layerList)) _itemLayerDict[layer] = layerList = new List<OrderItem>();
        var item = new OrderItem(rect, layer, layerList.Count);
        layerList.Add(item);
        if (!_itemViewDict.TryGetValue(viewId, out var viewList)) _itemViewDict[viewId] = viewList = new List<OrderItem>();
        viewList.Add(item);
        SortOrder();
    }

    /// <summary>Restacks: within each layer, panels in registration order, the latest frontmost.</summary>
    public void SortOrder()
    {
        var running = 0;
        for (var layer = uGuiLayer.Bottom; layer < uGuiLayer.Max; layer++)
        {
            if (!_itemLayerDict.TryGetValue(layer, out var list) || list.Count == 0) continue;
            for (var i = 0; i < list.Count; i++)
            {
                var rect = list[i]._rectTransform;
                if (!rect.SceneObject.IsDestroyed) rect.SetSiblingIndex(i + running);
            }
            running += list.Count;
        }
    }

    /// <summary>Destroys the panels registered for a screen.</summary>
    public void RemoveObjects(ViewId viewId)
    {
        if (!_itemViewDict.TryGetValue(viewId, out var list)) return;
        foreach (var item in list)
        {
            if (_itemLayerDict.TryGetValue(item._layer, out var layerList)) layerList.Remove(item);
            SceneObject.Destroy(item._rectTransform.SceneObject);
        }
        list.Clear();
    }
}
