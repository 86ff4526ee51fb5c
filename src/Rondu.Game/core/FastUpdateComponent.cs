using Rondu.Platform.Components;

namespace Lumo.Core;

/// <summary>
/// A component ticked by the core update dispatcher while it is enabled, instead of by its own engine tick.
/// </summary>
public abstract class FastUpdateComponent : Component, IUpdatable
{
    protected override void OnEnable() => UpdateDispatcher.Instance.AddItem(this);

    protected override void OnDisable() => UpdateDispatcher.Instance.RemoveItem(this);

    public virtual void FastUpdate() { }
}
