using System.Collections;
using System.Globalization;
using System.Text;
using Lumo;
using Rondu.Platform.Rendering;
using Rondu.Platform.Routines;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The stage between the lane and the drum: it loads the song's actor set, shows the crowd while the gauge is
/// full (on the songs that have one) and plays the stage movie of the two movie songs. It passes reset, pause
/// and resume to its actor controller itself.
/// </summary>
public sealed class UI_Stage : UI_MusicPlayBase, IPlayStage
{
    public const string ActorTemplateFormat = "Prefab/MusicPlay/Animation/AnimMusicPlay_Music{0:D2}{1}";
    private static readonly CompositeFormat ActorTemplateFormatParsed = CompositeFormat.Parse(ActorTemplateFormat);
    public const string AudienceTemplate = "Prefab/MusicPlay/Animation/AnimMusicPlay_Audience";
    public const string ManiacSuffix = "_Maniac";
    public const long ForcePauseMovieTime = 83001;

    private const int Music01 = 0, Music05 = 4, Music10 = 9, Music14 = 13, Music15 = 14;

    public Transform? _dummy_Actors;
    public SpriteRenderer? _bgFooterSpriteRenderer;
    public List<Sprite> _bgFooterSpriteList = new();
    public UI_Audience? _audience;
    public UI_ActorController? _actorController;
    public MoviePlayerHandle _movieHandle;
    public bool _useMovie;
    public bool _playMovie;
    public bool _isForcePauseMovie;

    /// <summary>The movie calls; the sound facade unless a test replaces it.</summary>
    public IStageMovie _movie = SoundManagerStageMovie.Instance;

    private static readonly WaitForSeconds MovieWarmUp = new(0.1f);

    private int MusicId => _noteController?._tempData._selectMusicId ?? 0;

    /// <summary>Songs whose stage has a crowd.</summary>
    public static bool HasAudience(int musicId) =>
        musicId is not (Music01 or Music05 or Music10 or Music14 or Music15 or MusicNoteController.EndingMusicId or MusicScoreData.MusicAdjustId);

    public static string ActorTemplatePath(int musicId, bool maniac) =>
        string.Format(CultureInfo.InvariantCulture, ActorTemplateFormatParsed, musicId + 1, maniac ? ManiacSuffix : "");

    public override void Initialize()
    {
        base.Initialize();
        var resources = SceneObject.Engine.Resources;
        int id = MusicId;
        bool maniac = (_noteController?._tempData._selectDifficulty ?? MusicDifficulty.Normal) == MusicDifficulty.Maniac;
        string path = ActorTemplatePath(id, maniac);
        // A song without its own Maniac set plays on its usual one.
        if (maniac && !resources.Contains(path)) path = ActorTemplatePath(id, false);
        if (resources.Contains(path))
            _actorController = resources.Instantiate(path, _dummy_Actors ?? Transform)?.GetComponent<UI_ActorController>();

        _movieHandle = _movie.CreateMovieHandle(SceneObject);
        if (id == Music10) _movie.PrepareMovie(_movieHandle, false);
        else if (id == Music05) _movie.PrepareMovie(_movieHandle, true);
        _useMovie = true;

        if (_actorController is not null)
        {
            _actorController.SetInstance(_ui, _noteController);
            _actorController.Initialize();
        }

        if (HasAudience(id) && resources.Contains(AudienceTemplate))
        {
            _audience = resources.Instantiate(AudienceTemplate, Transform)?.GetComponent<UI_Audience>();
            if (_audience is not null)
            {
                _audience.SetInstance(_ui, _noteController);
                _audience.Initialize();
            }
        }

        if (_bgFooterSpriteRenderer is not null && _bgFooterSpriteList.Count > 0) _bgFooterSpriteRenderer.Sprite = _bgFooterSpriteList[0];
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        _audience?.ResetUI();
        _actorController?.ResetUI();
        _movie.StopMovie(_movieHandle);
        _playMovie = false;
        _isForcePauseMovie = false;
        SetNormaGauge(0, NormaState.Nothing);
    }

    public void MusicStart() => _actorController?.MusicStart();

    /// <summary>Starts and stops the movie player once, so the first real start is quick.</summary>
    public IEnumerator PreStart()
    {
        _movie.PlayMovie(_movieHandle);
        yield return MovieWarmUp;
        _movie.StopMovie(_movieHandle);
    }

    public void MovieStart()
    {
        if (_playMovie) return;
        _playMovie = true;
        _movie.PlayMovie(_movieHandle);
    }

    /// <summary>Notes reach the stage only through the ending's own scan of the chart.</summary>
    public void AppearNote(MusicNoteData noteData) { }

    public void Gogo() => _actorController?.Gogo();

    public void SetNormaGauge(int norma, NormaState normaState)
    {
        _actorController?.SetNormaGauge(norma, normaState);
        _audience?.SetNormaGauge(norma, normaState);
    }

    public void SetCombo(int combo) => _actorController?.SetCombo(combo);
    public void SetJudge(MusicNoteData noteData, JudgeType judgeType) => _actorController?.SetJudge(noteData, judgeType);
    public void HitRenda(MusicNoteData noteData) => _actorController?.HitRenda(noteData);
    public void HitHusenRenda(MusicNoteData noteData) => _actorController?.HitHusenRenda(noteData);
    public void SuccessHusenRenda(MusicNoteData? noteData) => _actorController?.SuccessHusenRenda(noteData);
    public void FailHusenRenda(MusicNoteData? noteData) => _actorController?.FailHusenRenda(noteData);
    public void SetPose(int poseId, long animeStartTime) => _actorController?.SetPose(poseId, animeStartTime);

    /// <summary>Once the movie has been stopped for good only the movie calls are skipped; the actors still pause.</summary>
    public override void Pause()
    {
        base.Pause();
        if (!_isForcePauseMovie) _movie.PauseMovie(_movieHandle);
        _actorController?.Pause();
    }

    public override void Resume()
    {
        base.Resume();
        if (!_isForcePauseMovie) _movie.ResumeMovie(_movieHandle);
        _actorController?.Resume();
    }

    public bool IsPlaingMovie() => _movie.IsPlaying(_movieHandle);

    public bool IsMoviePlaying => IsPlaingMovie();

    protected override void Tick()
    {
        if (_isForcePauseMovie || MusicId != Music10 || MusicTime < ForcePauseMovieTime) return;
        _movie.PauseMovie(_movieHandle);
        _isForcePauseMovie = true;
    }
}
