namespace Rondu;

/// <summary>
/// The pause menu panel the façade puts on the game layer. The panel's template is registered by the play
/// screen under <see cref="PlayTemplates.MusicPlayOption"/>; its root carries a component implementing this.
/// </summary>
public interface IMusicPlayMenu
{
    void SetInstance(MusicPlayUI ui);
    void Initialize();
    bool IsOpen { get; }
    /// <summary>The menu's option button: opens the menu and pauses the play.</summary>
    void OnButtonOption();
    /// <summary>The menu's cancel button: closes it and resumes.</summary>
    void OnButtonCancel();
    void Pause();
    void Resume();
}
