using System.Collections;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// Root of the play screen's component tree. Builds its rings of note and spirit views before the song (nothing
/// is created during a song) and fans every game event out to the parts, in a fixed order.
/// </summary>
public sealed class UI_MusicPlaySprite : UI_MusicPlayBase
{
    public const int NoteCount = 40;
    public const int TamasiiCount = 20;
    public const int EndingMusicId = MusicNoteController.EndingMusicId;

    public SpriteRenderer? _difficultySpriteRenderer;
    public List<Sprite> _difficultySpriteList = new();
    public UI_BigDrum? _bigDrum;
    public UI_SmallDrum? _smallDrum;
    public UI_Table? _table;
    public IPlayStage? _stage;
    public IComboBubble? _hukidashiCombo;
    public IRendaBubble? _hukidashiRenda;
    public IMissBubble? _hukidashiMiss;
    public Transform? _dummy_HusenRenda;
    public IBalloonBubble? _hukidashiHusenRenda;
    public List<IBalloonAnime> _husenRendaAnimeList = new();
    public IBalloonAnime? _selectHusenRenda;
    public Transform? _dummy_yami;
    public IPlayYami? _yami;
    public Transform? _dummy_Tamasii;
    public List<UI_Tamasii> _tamasiiList = new(TamasiiCount);
    public int _tamasiiIndex;
    public SpriteRenderer? _musicTitleImage;
    public List<Sprite> _musicTitleSpriteList = new();
    public IPlayBgScroll? _bgUvScroll;
    public Transform? _dummy_Note;
    public List<UI_Note> _noteList = new(NoteCount);
    public List<UI_Note> _sortNoteClearList = new(NoteCount);
    public List<UI_Note> _sortNotePlayList = new(NoteCount);
    public int _noteIndex;
    public UI_FullCombo? _fullComboAnime;

    private TempData? Temp => _noteController?._tempData ?? DataManager.Instance?._tempData;
    private int MusicId => Temp?._selectMusicId ?? 0;
    private MusicDifficulty Difficulty => Temp?._selectDifficulty ?? MusicDifficulty.Normal;
    private bool IsEnding => MusicId == EndingMusicId;

    public override void Initialize()
    {
        base.Initialize();
        var resources = SceneObject.Engine.Resources;

        if (_difficultySpriteRenderer is not null)
        {
            _difficultySpriteRenderer.Enabled = !IsEnding;
            int badge = MusicId == 0 && Difficulty == MusicDifficulty.Normal ? 4 : (int)Difficulty;
            if (badge >= 0 && badge < _difficultySpriteList.Count) _difficultySpriteRenderer.Sprite = _difficultySpriteList[badge];
        }

        if (!IsEnding && resources.Instantiate(StageTemplates.Yami, _dummy_yami)?.GetComponent<UI_Yami>() is { } yami)
        {
            InitChild(yami);
            _yami = yami;
        }

        _tamasiiList.Clear();
        for (int i = 0; i < TamasiiCount; i++)
        {
            var spirit = resources.Instantiate(PlayTemplates.Tamasii, _dummy_Tamasii)?.GetComponent<UI_Tamasii>();
            if (spirit is null) continue;
            if (spirit._animator is not null)
                spirit._animator.Controller = PlayAnimations.TamasiiController(resources, MusicId);
            spirit.SetInstance(_ui, _noteController);
            spirit.Initialize();
            AddChild(spirit);
            _tamasiiList.Add(spirit);
        }

        InitChild(_bgUvScroll as UI_MusicPlayBase);

        _noteList.Clear();
        for (int i = 0; i < NoteCount; i++)
        {
            var note = resources.Instantiate(PlayTemplates.Note, _dummy_Note)?.GetComponent<UI_Note>();
            if (note is null) continue;
            note.SetInstance(_ui, _noteController);
            note.Initialize();
            AddChild(note);
            _noteList.Add(note);
        }

        InitChild(_bigDrum);
        InitChild(_smallDrum);
        InitChild(_table);
        InitChild(_stage as UI_MusicPlayBase);

        if (_musicTitleImage is not null)
            _musicTitleImage.Sprite = !IsEnding && MusicId >= 0 && MusicId < _musicTitleSpriteList.Count ? _musicTitleSpriteList[MusicId] : null;

        InitChild(_hukidashiHusenRenda as UI_MusicPlayBase);
        _husenRendaAnimeList.Clear();
        foreach (var path in IsEnding ? BubbleTemplates.EndingCreatures : BubbleTemplates.SongCreatures)
        {
            var creature = resources.Instantiate(path, _dummy_HusenRenda)?.GetComponent<UI_HusenRenda>();
            if (creature is null) continue;
            InitChild(creature);
            _husenRendaAnimeList.Add(creature);
        }
        InitChild(_hukidashiCombo as UI_MusicPlayBase);
        InitChild(_hukidashiRenda as UI_MusicPlayBase);
        InitChild(_hukidashiMiss as UI_MusicPlayBase);

        var fullCombo = resources.Instantiate(PlayTemplates.FullCombo, _dummy_Note)?.GetComponent<UI_FullCombo>();
        if (fullCombo is not null)
        {
            // It takes no instance of its own; it reaches the sound through the root's façade.
            fullCombo.SetInstance(_ui, _noteController);
            fullCombo.Initialize();
            AddChild(fullCombo);
            _fullComboAnime = fullCombo;
        }
    }

    private void InitChild(UI_MusicPlayBase? child)
    {
        if (child is null) return;
        child.SetInstance(_ui, _noteController);
        child.Initialize();
        AddChild(child);
    }

    public override void ResetUI()
    {
        base.ResetUI();
        // A stage of the tree is reset as a child; one put in from outside is told here.
        if (_stage is not UI_MusicPlayBase) _stage?.ResetUI();
        _selectHusenRenda = null;
        _tamasiiIndex = 0;
        _noteIndex = 0;
    }

    /// <summary>Waits for the parts that prepare something before the song (the stage's movie player).</summary>
    public IEnumerator PreStart()
    {
        WarmUp();
        if (_stage is not null) yield return _stage.PreStart();
    }

    /// <summary>
    /// Does before the song what would otherwise happen the first time something shows during it: pictures are
    /// handed to the renderer, every animation state is bound, and the voice table is set up.
    /// </summary>
    public void WarmUp()
    {
        WarmUpAnimators();
        WarmUpStatics();
        var backend = SceneObject.Engine.Backend;
        // This song's stage pictures and the title plates join the shared pages, then everything is uploaded.
        PlayAtlas.PackSong(StageTemplates.SongSprites(MusicId, Difficulty == MusicDifficulty.Maniac).Concat(_musicTitleSpriteList));
        foreach (var sprite in PlayTemplates.SharedSprites()) sprite.Texture.GetHandle(backend);
        foreach (var sprite in BubbleTemplates.SharedSprites()) sprite.Texture.GetHandle(backend);
        foreach (var sprite in StageTemplates.SpritesInUse(MusicId, Difficulty == MusicDifficulty.Maniac)) sprite.Texture.GetHandle(backend);
        foreach (var sprite in _musicTitleSpriteList) sprite.Texture.GetHandle(backend);
        foreach (var sprite in _difficultySpriteList) sprite.Texture.GetHandle(backend);
        ComboVoice.CueId(100, false);
    }

    /// <summary>Builds the static tables of every component class in the tree, which would otherwise be made the first time one is used.</summary>
    public void WarmUpStatics()
    {
        var components = new List<Rondu.Platform.Components.Component>();
        SceneObject.GetComponentsInChildren(components, includeInactive: true);
        var seen = new HashSet<Type>();
        foreach (var c in components)
            if (seen.Add(c.GetType())) System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(c.GetType().TypeHandle);
    }

    /// <summary>
    /// Poses every state of every state machine in the tree once, then returns each to its first state: a state
    /// machine binds a state's tracks the first time it shows it, and that must not happen during the song.
    /// </summary>
    public void WarmUpAnimators()
    {
        var animators = new List<Animator>();
        SceneObject.GetComponentsInChildren(animators, includeInactive: true);
        foreach (var animator in animators)
        {
            var controller = animator.Controller;
            if (controller is null) continue;
            var current = animator.CurrentState ?? controller.DefaultState;
            foreach (var state in controller.States) animator.Play(state.Name, 0, 0f);
            if (current is not null) animator.Play(current.Name, 0, 0f);
        }
    }

    public bool IsStageMoviePlaying => _stage?.IsMoviePlaying ?? false;

    // ---- note views ----

    /// <summary>The next free note view of the ring, or null when all 40 are busy.</summary>
    public UI_Note? GetFreeNote()
    {
        int count = _noteList.Count;
        for (int n = 0; n < count; n++)
        {
            var note = _noteList[_noteIndex];
            _noteIndex = (_noteIndex + 1) % count;
            if (note._status == UI_Note.Status.Ready) return note;
        }
        return null;
    }

    /// <summary>Earlier notes above later ones, and notes flying to the gauge above every note on the lane.</summary>
    public void SortNote()
    {
        _sortNotePlayList.Clear();
        _sortNoteClearList.Clear();
        foreach (var note in _noteList)
        {
            if (note._status == UI_Note.Status.Play) _sortNotePlayList.Add(note);
            else if (note._status == UI_Note.Status.Clear) _sortNoteClearList.Add(note);
        }
        // Insertion sorts: a handful of views, and no comparer to allocate.
        for (int i = 1; i < _sortNotePlayList.Count; i++)
        {
            var v = _sortNotePlayList[i];
            int key = v._noteData?._startTime ?? 0;
            int j = i - 1;
            while (j >= 0 && (_sortNotePlayList[j]._noteData?._startTime ?? 0) < key)
            {
                _sortNotePlayList[j + 1] = _sortNotePlayList[j];
                j--;
            }
            _sortNotePlayList[j + 1] = v;
        }
        for (int i = 1; i < _sortNoteClearList.Count; i++)
        {
            var v = _sortNoteClearList[i];
            long key = v._clearTime;
            int j = i - 1;
            while (j >= 0 && _sortNoteClearList[j]._clearTime > key)
            {
                _sortNoteClearList[j + 1] = _sortNoteClearList[j];
                j--;
            }
            _sortNoteClearList[j + 1] = v;
        }
        int order = 0;
        foreach (var note in _sortNotePlayList) note.SetSortOrder(order++);
        foreach (var note in _sortNoteClearList) note.SetSortOrder(order++);
    }

    /// <summary>Letters of neighbouring syllables keep at least this far apart.</summary>
    public const float SyllableGap = 4f;

    /// <summary>
    /// Nearest the judge point first, each note's syllable is shown only when its letters clear those of the
    /// last one shown: close notes then print every other word rather than words over words.
    /// </summary>
    public void SpaceSyllables()
    {
        float lastRight = float.MinValue;
        for (int i = _sortNotePlayList.Count - 1; i >= 0; i--)
        {
            var note = _sortNotePlayList[i];
            if (!note.SyllableSpan(out float left, out float right)) continue;
            bool covered = left < lastRight + SyllableGap;
            note.SetSyllableCovered(covered);
            if (!covered) lastRight = right;
        }
    }

    protected override void LateTick() => SpaceSyllables();

    public void AppearNote(MusicNoteData noteData, float noteLifeTime)
    {
        var view = GetFreeNote();
        if (view is null) return;
        view.SetNoteData(noteData, noteLifeTime);
        noteData._status = MusicNoteData.Status.Play;
        SortNote();
    }

    public void AppearNoteClear(MusicNoteData noteData, HitAreaType type, long clearTime)
    {
        var view = GetFreeNote();
        if (view is null) return;
        bool don = type is HitAreaType.L_Don or HitAreaType.R_Don;
        var look = noteData._noteType == NoteType.RendaBig
            ? don ? NoteType.DonBig : NoteType.KaBig
            : don ? NoteType.Don : NoteType.Ka;
        view.SetNoteData(look, TextType.Default);
        view.SetPosX(MusicNoteController.NoteCheckX);
        view.Clear(clearTime);
        SortNote();
    }

    // ---- events ----

    public void HitDrum(HitAreaType type)
    {
        _smallDrum?.ShowHitDrumArea(type);
        _table?.ShowHitDrumArea(type);
        _bigDrum?.HitDrum(type);
    }

    public void SetJudge(MusicNoteData noteData, JudgeType judgeType)
    {
        _table?.SetJudge(noteData, judgeType);
        if (judgeType < JudgeType.Ok) return;
        if (!IsEnding) _yami?.NormalLoop();
        _bgUvScroll?.Default();
        _stage?.SetJudge(noteData, judgeType);
    }

    public void SetJudgeMark(MusicNoteData noteData, JudgeType judgeType) => _table?.SetJudgeMark(noteData, judgeType);

    /// <summary>
    /// Only the background's reset waits for the clear line to be crossed; the figure, the stage and the gauge
    /// follow every change of the gauge.
    /// </summary>
    public void SetNorma(int norma, NormaState normaState)
    {
        if (normaState is NormaState.NormaClear or NormaState.NormaFail) _bgUvScroll?.Default();
        if (!IsEnding) _yami?.SetNormaGauge(norma, normaState);
        _stage?.SetNormaGauge(norma, normaState);
        _table?.SetNormaGauge(norma, normaState);
    }

    public void SetCombo(int combo)
    {
        _smallDrum?.SetCombo(combo);
        if (combo > 0)
        {
            if (ComboVoice.IsSmallMilestone(combo))
            {
                if (Difficulty is MusicDifficulty.Normal or MusicDifficulty.Hard) CelebrateCombo(combo);
            }
            else if (ComboVoice.IsBigMilestone(combo))
            {
                int cue = ComboVoice.CueId(combo, ComboVoice.IsSpecial(MusicId, Difficulty));
                if (cue >= 0) _ui?._sound.PlayVoice(ComboVoice.CueSheet, cue);
                CelebrateCombo(combo);
            }
        }
        _stage?.SetCombo(combo);
    }

    private void CelebrateCombo(int combo)
    {
        if (!IsEnding) _yami?.Combo();
        // The bubble hands each hundred's +10000 to the read-out when its animation ends.
        _hukidashiCombo?.Appear(combo);
    }

    public void AddScore(int add) => _table?.AddScore(add);

    public void AddScoreHundred() => _table?.AddScoreHundred();

    public void HitRenda(MusicNoteData noteData)
    {
        _hukidashiRenda?.SetAppear(noteData);
        _hukidashiRenda?.HitDrum();
        _stage?.HitRenda(noteData);
    }

    public void FinishRenda(MusicNoteData noteData)
    {
        if (_hukidashiRenda is not null && _hukidashiRenda.IsShowing(noteData)) _hukidashiRenda.Close(0.5f);
    }

    public void HitHusenRenda(MusicNoteData noteData)
    {
        if (_selectHusenRenda is null && _husenRendaAnimeList.Count > 0)
        {
            _selectHusenRenda = _husenRendaAnimeList[SceneObject.Engine.Random.Range(0, _husenRendaAnimeList.Count)];
            if (!IsEnding) _yami?.SetVisible(false);
        }
        _selectHusenRenda?.SetAppear(noteData);
        _selectHusenRenda?.HitDrum();
        _hukidashiHusenRenda?.SetAppear(noteData);
        _hukidashiHusenRenda?.HitDrum();
        _stage?.HitHusenRenda(noteData);
    }

    public void FailHusenRanda()
    {
        var selected = _selectHusenRenda;
        if (selected is null) return;
        selected.Fail();
        _hukidashiHusenRenda?.Fail();
        _stage?.FailHusenRenda(selected.NoteData);
        _selectHusenRenda = null;
    }

    public void SuccessHusenRanda()
    {
        if (_selectHusenRenda is not null) _stage?.SuccessHusenRenda(_selectHusenRenda.NoteData);
    }

    /// <summary>
    /// A balloon creature's exit has ended. Only the creature now selected may deselect: a late call from the
    /// previous balloon's creature must not drop the one on the lane.
    /// </summary>
    public void FinishHusenRanda(IBalloonAnime caller)
    {
        if (!ReferenceEquals(caller, _selectHusenRenda)) return;
        _selectHusenRenda = null;
        if (!IsEnding) _yami?.SetVisible(true);
    }

    public void NoteClear() => _table?.NoteClear();

    public void Miss()
    {
        _hukidashiMiss?.Appear();
        if (!IsEnding) _yami?.Miss();
        _bgUvScroll?.Miss();
    }

    public void SetTamasii(int type)
    {
        if (IsEnding || _tamasiiList.Count == 0) return;
        _tamasiiList[_tamasiiIndex].Appear(type);
        _tamasiiIndex = (_tamasiiIndex + 1) % _tamasiiList.Count;
    }

    public void SetPose(int poseId, long animeStartTime) => _stage?.SetPose(poseId, animeStartTime);

    public void Gogo(bool flag)
    {
        if (!IsEnding) _yami?.Gogo(false);
        _stage?.Gogo();
    }

    public void ChangeBeat() => _yami?.ChangeBeat();

    public void StartMusic()
    {
        if (!IsEnding) _yami?.NormalLoop();
        _stage?.MusicStart();
    }

    public void StartMovie() => _stage?.MovieStart();

    public void FullCombo(Action? endAction)
    {
        if (_fullComboAnime is not null) _fullComboAnime.Play(endAction);
        else endAction?.Invoke();
    }
}
