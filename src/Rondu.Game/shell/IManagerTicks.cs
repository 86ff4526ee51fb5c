namespace Rondu;

/// <summary>A manager the root ticks before the screen: the touch manager's fixed-step, per-frame and late work.</summary>
public interface IManagerTicks
{
    void FixedUpdateManager();

    void UpdateManager();

    void LateUpdateManager();
}

/// <summary>Stand-in until the touch manager exists: no touches are tracked.</summary>
public sealed class NoTouchManager : IManagerTicks
{
    public void FixedUpdateManager() { }
    public void UpdateManager() { }
    public void LateUpdateManager() { }
}
