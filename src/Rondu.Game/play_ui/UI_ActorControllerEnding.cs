/*
 * Runs the credits on top of the battle controller, replacing its fight with a pool of travelling
 * names. Tick calls ScanStaffNotes, which walks the chart once with _noteAppearIndex and passes
 * due notes to AppearNote; that claims a free UI_ActorNote, which then moves itself. Judgement and
 * balloon calls find the travelling name again through NoteOf while the attacker strikes.
 * SetInstance and Initialize must come before play, since they supply the music clock, the sprites
 * and the idle actions that ResetUI uses.
 */
using System.Globalization;
using System.Text;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// The ending's credits: the staff names travel across the stage as notes (each appears 2 s before its note),
/// the main character strikes each one that is hit, and the closing marker of the chart plays its last scene.
/// </summary>
public sealed class UI_ActorControllerEnding : UI_ActorControllerWithBoss
{
    public const int StaffCount = 45;
    public const int NoteCount = 8;
    public static readonly Color ClearColor = new(0.4f, 0.4f, 0.4f, 1f);
    public const string StaffSpriteFormat = "Image/StaffName/utx_img_name{0:D2}";
    internal static readonly CompositeFormat StaffSpriteFormatParsed = CompositeFormat.Parse(StaffSpriteFormat);
    public const string TriggerMusicEnd = "MusicEnd01_01";
    public const string TriggerRendaSuccess = "RendaSuccess01_01";
    public const string TriggerRendaFailure = "RendaFailure01_01";

    public List<UI_ActorNote> _noteList = new(NoteCount);
    public SpriteRenderer? _mainCharacter;
    public List<Sprite?> _staffrollSpriteList = new(StaffCount);
    /// <summary>
    /// Cursor into the pool of names, whereas _noteAppearIndex is the cursor into the chart.
    /// </summary>
    public int _noteIndex;
    public int _noteAppearIndex;
    public int _appearStaff;

    private Action? _mainIdle;
    /// <summary>
    /// Runs parallel to _actorAnimatorList: entry i returns actor i to idle once its entrance is
    /// over.
    /// </summary>
    private readonly List<Action> _actorIdles = new();

    public override void SetInstance(MusicPlayUI? ui, MusicNoteController? noteController)
    {
        base.SetInstance(ui, noteController);
        foreach (var note in _noteList) note.SetInstance(ui, noteController);
    }

    public override void Initialize()
    {
        _mainIdle = () => Attacker?.Trigger(TriggerIdle01, null);
        base.Initialize();
        _actorIdles.Clear();
        foreach (var actor in _actorAnimatorList)
        {
            var a = actor;
            _actorIdles.Add(() => a.Trigger(TriggerIdle01, null));
        }
        var resources = SceneObject.Engine.Resources;
        _staffrollSpriteList.Clear();
        // File numbers start at 1 and have two digits, so list index 0 holds utx_img_name01 and
        // index 44 holds utx_img_name45.
        for (int i = 1; i <= StaffCount; i++)
            _staffrollSpriteList.Add(resources.Load<Sprite>(string.Format(CultureInfo.InvariantCulture, StaffSpriteFormatParsed, i)));
        foreach (var note in _noteList) note.Initialize();
        // Must stay last, because ResetUI passes on the idle actions built above.
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        _noteAppearIndex = 0;
        _appearStaff = 0;
        _noteIndex = 0;
        for (int i = 0; i < _actorAnimatorList.Count; i++)
        {
            // Replaces the idle that the base reset has just triggered, then pauses, so the
            // entrance waits for MusicStart.
            _actorAnimatorList[i].Trigger(TriggerAppear, i < _actorIdles.Count ? _actorIdles[i] : null);
            _actorAnimatorList[i].Pause();
        }
        foreach (var note in _noteList) note.ResetUI();
        if (_mainCharacter is not null) _mainCharacter.Color = Color.White;
    }

    public override void MusicStart()
    {
        _animationBg?.SetTrigger(TriggerAppear);
        for (int i = 0; i < _actorAnimatorList.Count; i++)
        {
            _actorAnimatorList[i].Trigger(TriggerAppear, i < _actorIdles.Count ? _actorIdles[i] : null);
            _actorAnimatorList[i].Resume();
        }
        _firstAppear = false;
    }

    /// <summary>
    /// Searches round-robin from just past the last note handed out, for one lap at most: with 8
    /// notes and _noteIndex 6 it tries 6, 7, 0 and so on. Returns null when all are busy or the
    /// list is empty.
    /// </summary>
    public UI_ActorNote? GetFreeNote()
    {
        int count = _noteList.Count;
        for (int n = 0; n < count; n++)
        {
            var note = _noteList[_noteIndex];
            _noteIndex = (_noteIndex + 1) % count;
            if (note._status == UI_ActorNote.Status.Ready) return note;
        }
        return null;
    }

    public override void AppearNote(MusicNoteData noteData)
    {
        var note = GetFreeNote();
        // The chart note goes without a name, but _appearStaff stays put, so the same name goes to
        // the next note that finds a free slot.
        if (note is null)
        {
            RonduLog.LogError("No Note !!");
            return;
        }
        long now = _noteController?._musicTimeFix ?? 0;
        // Names repeat once used up: with 45 sprites, the 46th name shown has _appearStaff 45 and
        // takes index 0 again.
        var sprite = _staffrollSpriteList.Count > 0 ? _staffrollSpriteList[_appearStaff % _staffrollSpriteList.Count] : null;
        note.SetNoteData(noteData, (int)(noteData._startTime - now), sprite);
        _appearStaff++;
    }

    /// <summary>
    /// Skips the base version, so no hit point is lost and the boss cannot die here; judgeType is
    /// not consulted.
    /// </summary>
    public override void SetJudge(MusicNoteData noteData, JudgeType judgeType)
    {
        AttackAndDamage(false);
        NoteOf(noteData, UI_ActorNote.Status.Play)?.Clear();
    }

    /// <summary>
    /// Matches by reference to the chart note. The status test matters because a freed UI_ActorNote
    /// keeps its old _noteData and would otherwise still be found.
    /// </summary>
    private UI_ActorNote? NoteOf(MusicNoteData? noteData, UI_ActorNote.Status status)
    {
        if (noteData is null) return null;
        foreach (var note in _noteList)
            if (note._status == status && ReferenceEquals(note._noteData, noteData)) return note;
        return null;
    }

    /// <summary>
    /// Strictly alternates two swings, starting with the right after a reset, with no random choice
    /// and no boss flinch. The inherited HitRenda lands here too, so isRenda makes no difference.
    /// </summary>
    public override void AttackAndDamage(bool isRenda)
    {
        Attacker?.Trigger(_isLeft ? "HitL01_01" : "HitR01_01", _mainIdle);
        _isLeft = !_isLeft;
    }

    public override void SetNormaGauge(int norma, NormaState normaState)
    {
        base.SetNormaGauge(norma, normaState);
        if (_mainCharacter is null) return;
        // Other states leave the colour as it is.
        if (normaState == NormaState.NormaClear) _mainCharacter.Color = ClearColor;
        else if (normaState == NormaState.NormaFail) _mainCharacter.Color = Color.White;
    }

    public override void HitHusenRenda(MusicNoteData noteData)
    {
        if (noteData._status == MusicNoteData.Status.Finish) return;
        AttackAndDamage(false);
        NoteOf(noteData, UI_ActorNote.Status.Play)?.Renda();
    }

    public override void SuccessHusenRenda(MusicNoteData? noteData)
    {
        NoteOf(noteData, UI_ActorNote.Status.Play)?.Clear();
        Attacker?.Trigger(TriggerRendaSuccess, _mainIdle);
    }

    /// <summary>
    /// The name stays in Play, so its own Tick carries it off the stage after the balloon's end
    /// time.
    /// </summary>
    public override void FailHusenRenda(MusicNoteData? noteData) => Attacker?.Trigger(TriggerRendaFailure, _mainIdle);

    public override void Pause()
    {
        base.Pause();
        foreach (var note in _noteList) note.Pause();
    }

    public override void Resume()
    {
        base.Resume();
        foreach (var note in _noteList) note.Resume();
    }

    protected override void Tick()
    {
        base.Tick();
        ScanStaffNotes();
    }

    /// <summary>Brings on the staff names of the notes due within 2 s, and the closing scene at its marker.</summary>
    public void ScanStaffNotes()
    {
        if (_noteController is null) return;
        var list = _noteController._musicScoreData._noteDataList;
        long now = _noteController._musicTimeFix;
        // A loop rather than a single check, so that notes falling due in the same tick all appear
        // together.
        while (_noteAppearIndex < list.Count)
        {
            var note = list[_noteAppearIndex];
            switch (note._noteType)
            {
                case NoteType.Don or NoteType.Ka or NoteType.DonBig or NoteType.KaBig or NoteType.HusenRenda:
                    // Leaving the method here relies on the chart being in start-time order: the
                    // first note too far ahead ends the scan, and the next tick resumes at the
                    // same index.
                    if (note._startTime - now > MusicScoreData.NoteTime) return;
                    AppearNote(note);
                    break;
                case NoteType.Ending01:
                    // The marker waits for its exact time, not 2 s ahead, and holds back whatever
                    // is listed after it.
                    if (now < note._startTime) return;
                    Attacker?.Trigger(TriggerMusicEnd, null);
                    break;
            }
            // Note types without a case also arrive here and are passed over without using up a
            // name.
            _noteAppearIndex++;
        }
    }
}
