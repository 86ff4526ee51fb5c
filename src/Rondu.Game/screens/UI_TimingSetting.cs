using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Components;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The calibration screen's lane: a ring of 30 note views, the judge ring's hit burst and the big drum (always the
/// small size here).
/// </summary>
public sealed class UI_TimingSetting : Component
{
    public const string TemplatePath = "Prefab/TimingSetting/TimingSetting";
    public const int NoteCount = 30;
    public const string HitTrigger = "Hit2";

    public TimingSettingUI? _ui;
    public UI_BigDrum? _bigDrum;
    public Animator? _hitEffect;
    public Transform? _dummy_Note;
    public Transform? _dummy_HitEffect;
    public readonly List<UI_Note> _noteList = new(NoteCount);
    public int _noteIndex;

    public void SetInstance(TimingSettingUI ui) => _ui = ui;

    public void Initialize()
    {
        var resources = SceneObject.Engine.Resources;
        PlayTemplates.Register(resources);
        _noteList.Clear();
        for (int i = 0; i < NoteCount; i++)
        {
            var note = resources.Instantiate(PlayTemplates.Note, _dummy_Note)?.GetComponent<UI_Note>();
            if (note is null) continue;
            note.Initialize();
            _noteList.Add(note);
        }
        _hitEffect = resources.Instantiate(PlayTemplates.HitEffect, _dummy_HitEffect)?.GetComponent<Animator>();
        // This screen always shows the small drum, whatever size the player chose for play.
        _bigDrum?.Initialize(drumScale: 0);
        ResetUI();
        MusicPlayUI.FitToScreen(Transform, SceneObject.Engine.Layout.CanvasHeight);
    }

    /// <summary>Every note view back to free and off the lane.</summary>
    public void ResetUI()
    {
        foreach (var note in _noteList) note.ResetUI();
        _noteIndex = 0;
    }

    /// <summary>Views bound to a note right now (for checks: the ring must drain between runs).</summary>
    public int BusyNoteCount
    {
        get
        {
            int n = 0;
            foreach (var note in _noteList)
                if (note._status != UI_Note.Status.Ready) n++;
            return n;
        }
    }

    public Vector2 GetBigDrumHitScale() => _bigDrum?._fixHitScale ?? PauseOnlyMusicPlayUI.DefaultDrumHitScale;

    public Vector2 GetBigDrumCenter() => _bigDrum?._drumCenter ?? PauseOnlyMusicPlayUI.DefaultDrumCenter;

    /// <summary>The drum dips, whatever part was struck.</summary>
    public void HitDrum(HitAreaType type) => _bigDrum?.HitDrum(type);

    /// <summary>The next free view, searching the ring from the cursor; null when all 30 are busy.</summary>
    public UI_Note? GetFreeNote()
    {
        for (int i = 0; i < _noteList.Count; i++)
        {
            var note = _noteList[_noteIndex];
            _noteIndex = (_noteIndex + 1) % _noteList.Count;
            if (note._status == UI_Note.Status.Ready) return note;
        }
        return null;
    }

    public void HitNote() => _hitEffect?.SetTrigger(HitTrigger);

    public void OnBackButton() { }
}
