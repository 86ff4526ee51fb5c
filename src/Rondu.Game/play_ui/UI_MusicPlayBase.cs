using Rondu.Platform.Components;

namespace Rondu;

/// <summary>
/// A node of the play screen's component tree. Reset, pause and resume travel down the tree in the order
/// children were added; a node its parent never added receives none of them.
/// </summary>
public class UI_MusicPlayBase : Component
{
    public MusicPlayUI? _ui;
    public MusicNoteController? _noteController;
    public List<UI_MusicPlayBase> _childlenList = new();

    public virtual void Initialize() => _childlenList = new List<UI_MusicPlayBase>();

    public virtual void ResetUI()
    {
        for (int i = 0; i < _childlenList.Count; i++) _childlenList[i].ResetUI();
    }

    public virtual void SetInstance(MusicPlayUI? ui, MusicNoteController? noteController)
    {
        _ui = ui;
        _noteController = noteController;
    }

    public virtual void AddChild(UI_MusicPlayBase uiObj) => _childlenList.Add(uiObj);

    public virtual void Pause()
    {
        for (int i = 0; i < _childlenList.Count; i++) _childlenList[i].Pause();
    }

    public virtual void Resume()
    {
        for (int i = 0; i < _childlenList.Count; i++) _childlenList[i].Resume();
    }

    /// <summary>Song time in ms; 0 without a controller (a component shown outside a play).</summary>
    protected long MusicTime => _noteController?._clock.Milliseconds ?? 0;

    /// <summary>A per-frame amount scaled by the play's speed: 0 while the play is paused.</summary>
    protected float GameSpeed(float amount) => _noteController?.GetGameSpeed(amount) ?? amount;

    protected float DeltaTime => SceneObject.Engine.Time.DeltaTime;
}
