/*
 * Creates the select screen's two prefab objects and keeps their components, so that the screen,
 * its input and the panel reach each other through one object. SetInstance has to run before
 * Initialize, which takes the engine from the stored view. Later calls use null-conditional access
 * and do nothing while their part is absent.
 */
using Lumo;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>Builds the music select panel and background and forwards between them, the screen and its input.</summary>
public sealed class MusicSelectUI
{
    public const string PanelPath = "Prefab/MusicSelect/MusicSelect";
    public const string BgPath = "Prefab/MusicSelect/MusicSelectBg";

    public MusicSelectView? _view;
    public MusicSelectInput? _input;
    public UI_MusicSelect? _uiMusicSelect;
    public UI_MusicSelectBg? _uiMusicSelectBg;

    public IMusicSelectSound Sound => _view?.Sound ?? SoundManagerMusicSelectSound.Instance;

    public void SetInstance(MusicSelectView view, MusicSelectInput input)
    {
        _view = view;
        _input = input;
    }

    /// <summary>Makes the background and the panel (on the game layer) and sets both up.</summary>
    public void Initialize()
    {
        var engine = _view!.SceneObject.Engine;
        MusicSelectTemplates.Register(engine.Resources);
        // Song backgrounds are registered before the background object is made and set up, and are
        // left out when the view holds no data.
        if (_view.Data is { } data) MusicPictures.RegisterBackgrounds(engine.Resources, data.MusicDataList);

        var bg = engine.Resources.Instantiate(BgPath);
        _uiMusicSelectBg = bg?.GetComponent<UI_MusicSelectBg>();
        if (bg is not null && GameManager.Instance is { } root) bg.Transform.SetParent(root.Transform, false);
        _uiMusicSelectBg?.Initialize();

        var panel = engine.Resources.Instantiate(PanelPath);
        _uiMusicSelect = panel?.GetComponent<UI_MusicSelect>();
        if (_uiMusicSelect is null)
        {
            RonduLog.LogError("MusicSelectUI: no music select panel template");
            // The background made above stays, but the panel field remains null, and the view then
            // skips its input setup and per-frame work.
            return;
        }
        if (uGuiManager.Instance is { } ugui) ugui.AdduGuiObject(panel!.RectTransform!, ViewId.MusicSelect, uGuiLayer.Game);
        _uiMusicSelect.Initialize(this);
    }

    public void ChangeBackground(int musicId) => _uiMusicSelectBg?.ChangeBg(musicId);

    public void LeftPage() => _input?.LeftPage(_view?.DeltaTime ?? 0f);

    public void RightPage() => _input?.RightPage(_view?.DeltaTime ?? 0f);

    public void CloseOption() => _uiMusicSelect?.CloseOption();

    public void Destroy()
    {
        if (_uiMusicSelectBg is not null && !_uiMusicSelectBg.IsDestroyed) SceneObject.Destroy(_uiMusicSelectBg.SceneObject);
        // Clearing the field makes a second Destroy harmless and turns later background changes
        // into no-ops.
        _uiMusicSelectBg = null;
    }
}
