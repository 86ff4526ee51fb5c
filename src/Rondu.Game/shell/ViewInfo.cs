namespace Rondu;

/// <summary>One row of the screen table: built once, reused for every visit of that screen.</summary>
public sealed class ViewInfo
{
    public ViewId _viewId;

    /// <summary>The screen class; null when the row has none (<see cref="ViewId.None"/>, or an unknown name).</summary>
    public Type? _classType;

    /// <summary>The live screen of this row; replaced at each visit.</summary>
    public ViewBase? _viewClass;

    /// <summary>The log line when a visit of this screen has started, made once.</summary>
    public readonly string UpMessage;

    public ViewInfo(ViewId viewId, Type? classType)
    {
        _viewId = viewId;
        _classType = classType;
        UpMessage = $"ViewManager: {viewId} is up";
    }
}
