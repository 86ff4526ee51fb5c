using System.Collections;
using System.Numerics;
using Rondu.Platform.Components;
using Rondu.Platform.Resources;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The play presentation's façade: the note controller reports every game event here and the tree under
/// <see cref="UI_MusicPlaySprite"/> shows it; the play screen forwards pause, resume, restart and the back key.
/// </summary>
public sealed class MusicPlayUI : IMusicPlayUI
{
    public IPlayScreenRequests? _view;
    public MusicNoteController? _noteController;
    public UI_MusicPlaySprite? _ui_musicPlay;
    public IMusicPlayMenu? _option;
    public UI_Tutorial? _ui_tutorial;

    /// <summary>Menu taps, combo voices and the full-combo fanfare.</summary>
    public IPlayUiSound _sound = NullPlayUiSound.Instance;

    /// <summary>Where the tree is placed (the scene root when none).</summary>
    public Transform? _treeParent;
    /// <summary>The interface layer the pause menu is put on.</summary>
    public Transform? _gameLayer;
    /// <summary>The interface layer the first-play tutorial is put on.</summary>
    public Transform? _popupLayer;
    /// <summary>Hosts the routines the façade runs (the game root).</summary>
    public Component? _routineHost;
    /// <summary>The drum keys the first-play tutorial shows.</summary>
    public DrumKeySettings _drumKeys = DrumKeySettings.Default;

    private SceneObject? _optionObject;

    public void SetInstance(IPlayScreenRequests? view, MusicNoteController? noteController)
    {
        _view = view;
        _noteController = noteController;
    }

    /// <summary>Builds the tree and the pause menu.</summary>
    public void Initialize(ResourceRegistry resources)
    {
        PlayTemplates.Register(resources);
        var tree = resources.Instantiate(PlayTemplates.MusicPlaySprite, _treeParent);
        _ui_musicPlay = tree?.GetComponent<UI_MusicPlaySprite>();
        if (_ui_musicPlay is null)
        {
            RonduLog.LogError("The play screen's tree could not be built");
        }
        else
        {
            _ui_musicPlay.SetInstance(this, _noteController);
            _ui_musicPlay.Initialize();
            FitToScreen(_ui_musicPlay.Transform, tree!.Engine.Layout.CanvasHeight);
        }

        // The pause menu belongs to the play screen, which registers its template; without one there is no menu.
        if (resources.Contains(PlayTemplates.MusicPlayOption))
        {
            var panel = resources.Instantiate(PlayTemplates.MusicPlayOption, _gameLayer);
            _optionObject = panel;
            _option = panel?.GetComponent<IMusicPlayMenu>();
            if (_option is not null)
            {
                _option.SetInstance(this);
                _option.Initialize();
            }
        }

        var user = _noteController?._userData ?? DataManager.Instance?._userData;
        if (user is { _tutorial: 0 }) OpenTutorial(resources);
    }

    /// <summary>The first-play guide; the song starts when the player closes it.</summary>
    private void OpenTutorial(ResourceRegistry resources)
    {
        TutorialTemplate.Register(resources, _drumKeys);
        var panel = resources.Instantiate(UI_Tutorial.TemplatePath, _popupLayer);
        _ui_tutorial = panel?.GetComponent<UI_Tutorial>();
        if (_ui_tutorial is null)
        {
            RonduLog.LogError("The tutorial could not be built; the song starts without it");
            return;
        }
        var rect = _ui_tutorial.RectTransform!;
        rect.LocalPosition = Vector3.Zero;
        rect.LocalScale = Vector3.One;
        _ui_tutorial.Initialize();
        _ui_tutorial.StartTutorial(UI_Tutorial.Mode.Tutorial, CloseTutorial);
    }

    private void CloseTutorial()
    {
        if (_ui_tutorial is not null) SceneObject.Destroy(_ui_tutorial.SceneObject);
        _ui_tutorial = null;
        _view?.StartMusic();
    }

    /// <summary>The tree hangs from the screen's top-left corner, in units of the 640-wide canvas.</summary>
    public static void FitToScreen(Transform root, float canvasHeight)
    {
        root.LocalPosition = new Vector3(-320f, canvasHeight / 2f, 0f);
        root.LocalScale = Vector3.One;
    }

    /// <summary>Whether the first-play tutorial overlay is up; the song then starts when it closes.</summary>
    public bool HasTutorial => _ui_tutorial is not null;

    /// <summary>Runs the tree's preparation and ends with it.</summary>
    public IEnumerator PreStart()
    {
        if (_ui_musicPlay is not null) yield return _ui_musicPlay.PreStart();
    }

    /// <summary>Back to the state after Initialize; <paramref name="endAction"/> once the stage movie has stopped and two frames passed.</summary>
    public void Reset(Action? endAction)
    {
        _ui_musicPlay?.ResetUI();
        if (_routineHost is null || !SceneObject.IsAlive(_routineHost))
        {
            endAction?.Invoke();
            return;
        }
        _routineHost.StartRoutine(WaitForStageMovie(endAction));
    }

    private IEnumerator WaitForStageMovie(Action? endAction)
    {
        while (_ui_musicPlay is not null && _ui_musicPlay.IsStageMoviePlaying) yield return null;
        yield return null;
        yield return null;
        endAction?.Invoke();
    }

    public void StartMusic() => _ui_musicPlay?.StartMusic();

    public void StartMovie() => _ui_musicPlay?.StartMovie();

    public void OnBackButton()
    {
        if (_ui_tutorial is { IsActive: true })
        {
            _ui_tutorial.OnBackButton();
            return;
        }
        if (_noteController is not { _startMusic: true }) return;
        if (_option is null) return;
        if (_option.IsOpen) _option.OnButtonCancel();
        else _option.OnButtonOption();
    }

    public void OnButtonPause()
    {
        _view?.Pause();
        _sound.PlayDonSound();
    }

    public void OnButtonResume()
    {
        _view?.ReserveResume();
        _sound.PlayDonSound();
    }

    public void Restart() => _view?.Restart(0);

    public void Pause()
    {
        _ui_musicPlay?.Pause();
        _option?.Pause();
    }

    public void Resume()
    {
        _ui_musicPlay?.Resume();
        _option?.Resume();
    }

    public void ReserveResume() => _option?.Resume();

    public Vector2 GetBigDrumHitScale() => _ui_musicPlay?._bigDrum?._fixHitScale ?? new Vector2(UI_BigDrum.DrumHitSize_Small, 0f);

    public Vector2 GetBigDrumCenter() => _ui_musicPlay?._bigDrum?._drumCenter ?? new Vector2(320f, 960f);

    // ---- events from the note controller ----

    public void AppearNote(MusicNoteData note, float noteLifeTime) => _ui_musicPlay?.AppearNote(note, noteLifeTime);
    public void AppearNoteClear(MusicNoteData note, HitAreaType area, long clearTime) => _ui_musicPlay?.AppearNoteClear(note, area, clearTime);
    public void HitDrum(HitAreaType type) => _ui_musicPlay?.HitDrum(type);
    public void SetJudge(MusicNoteData note, JudgeType judge) => _ui_musicPlay?.SetJudge(note, judge);
    public void SetJudgeMark(MusicNoteData note, JudgeType judge) => _ui_musicPlay?.SetJudgeMark(note, judge);
    public void SetCombo(int combo) => _ui_musicPlay?.SetCombo(combo);
    public void SetNorma(int norma, NormaState normaState) => _ui_musicPlay?.SetNorma(norma, normaState);
    public void AddScore(int points) => _ui_musicPlay?.AddScore(points);
    public void AddScoreHundred() => _ui_musicPlay?.AddScoreHundred();
    public void HitRenda(MusicNoteData note) => _ui_musicPlay?.HitRenda(note);
    public void FinishRenda(MusicNoteData note) => _ui_musicPlay?.FinishRenda(note);
    public void HitHusenRenda(MusicNoteData note) => _ui_musicPlay?.HitHusenRenda(note);
    public void FailHusenRanda() => _ui_musicPlay?.FailHusenRanda();
    public void SuccessHusenRanda() => _ui_musicPlay?.SuccessHusenRanda();
    public void FinishHusenRanda(IBalloonAnime caller) => _ui_musicPlay?.FinishHusenRanda(caller);
    public void NoteClear() => _ui_musicPlay?.NoteClear();
    public void Miss() => _ui_musicPlay?.Miss();
    public void SetTamasii(int type) => _ui_musicPlay?.SetTamasii(type);
    public void SetPose(int pose, long startTime) => _ui_musicPlay?.SetPose(pose, startTime);
    public void Gogo(bool isGogo) => _ui_musicPlay?.Gogo(isGogo);
    public void ChangeBeat() => _ui_musicPlay?.ChangeBeat();

    public void FullCombo(Action? endAction)
    {
        if (_ui_musicPlay is null) endAction?.Invoke();
        else _ui_musicPlay.FullCombo(endAction);
    }

    public void EndView()
    {
        if (_ui_musicPlay is not null) SceneObject.Destroy(_ui_musicPlay.SceneObject);
        _ui_musicPlay = null;
        if (_optionObject is not null) SceneObject.Destroy(_optionObject);
        _optionObject = null;
        _option = null;
        if (_ui_tutorial is not null) SceneObject.Destroy(_ui_tutorial.SceneObject);
        _ui_tutorial = null;
    }

    public void OnTouchDown(int fingerId, Vector2 position) => _ui_tutorial?.OnTouchDown(fingerId, position);
    public void OnTouch(int fingerId, Vector2 position) => _ui_tutorial?.OnTouch(fingerId, position);
    public void OnTouchUp(int fingerId, Vector2 position) => _ui_tutorial?.OnTouchUp(fingerId, position);
}
