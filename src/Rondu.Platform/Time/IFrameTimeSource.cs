namespace Rondu.Platform.Time;

/// <summary>A time source the engine ticks once at the start of every frame.</summary>
public interface IFrameTimeSource : ITimeSource
{
    /// <summary>Starts a new frame: measures (or takes) its delta and counts it.</summary>
    void BeginFrame();
}
