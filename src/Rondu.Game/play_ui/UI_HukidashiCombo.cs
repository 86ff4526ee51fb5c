using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu;

/// <summary>
/// The combo bubble: announces a combo milestone and, for each hundred, hands the +10000 bonus to the score
/// read-out once its hundreds animation has played out.
/// </summary>
public sealed class UI_HukidashiCombo : UI_MusicPlayBase, IComboBubble
{
    public const string HundredState = "HukidashiComboHundred";
    public const string ThousandState = "HukidashiComboThousand";
    public const string EndingHundredState = "HukidashiEndingComboHundred";

    public List<SpriteRenderer> _numberList = new();
    public List<Transform> _numberTransformList = new();
    public List<Sprite> _numberSpriteList = new();
    public List<SpriteRenderer> _numberHundredList = new();
    public List<Transform> _numberHundredTransformList = new();
    public List<Sprite> _numberHundredSpriteList = new();
    public Animator? _animator;
    /// <summary>0 idle, 1 waiting for a hundreds or thousands animation to end.</summary>
    public int _state;

    /// <summary>Parents of the two digit sets; moved so the digits shown stay centred.</summary>
    public Transform? _numberRoot;
    public Transform? _numberHundredRoot;
    // A trigger is taken when the state machine next advances; until then it still reports the previous state.
    private long _appearFrame = -1;

    private bool IsEnding => (_noteController?._tempData?._selectMusicId ?? DataManager.Instance?._tempData?._selectMusicId) == MusicNoteController.EndingMusicId;

    public override void ResetUI()
    {
        base.ResetUI();
        _state = 0;
        Trigger("None");
        Hide(_numberTransformList);
        Hide(_numberHundredTransformList);
    }

    public override void Pause()
    {
        base.Pause();
        if (_animator is not null) _animator.Speed = 0f;
    }

    public override void Resume()
    {
        base.Resume();
        if (_animator is not null) _animator.Speed = 1f;
    }

    public void Appear(int combo)
    {
        // A newer bubble takes over: a hundreds bubble still playing pays its bonus out now rather than never.
        if (_state == 1)
        {
            _state = 0;
            _ui?.AddScoreHundred();
        }
        bool ending = IsEnding;
        if (combo % 1000 == 0)
        {
            Trigger("ComboThousand");
            ShowNumber(combo, _numberHundredList, _numberHundredSpriteList, _numberHundredTransformList, _numberHundredRoot, 4);
            Hide(_numberTransformList);
            _state = 1;
        }
        else if (combo % 100 == 0)
        {
            Trigger(ending ? "EndingComboHundred" : "ComboHundred");
            ShowNumber(combo, _numberHundredList, _numberHundredSpriteList, _numberHundredTransformList, _numberHundredRoot, 3);
            Hide(_numberTransformList);
            _state = 1;
        }
        else
        {
            Trigger(ending ? "EndingCombo" : "Combo");
            ShowNumber(combo, _numberList, _numberSpriteList, _numberTransformList, _numberRoot, _numberList.Count);
            Hide(_numberHundredTransformList);
        }
        _appearFrame = SceneObject.Engine.Time.FrameCount;
    }

    protected override void Tick()
    {
        if (_state != 1 || _animator is null || _appearFrame == SceneObject.Engine.Time.FrameCount) return;
        var info = _animator.GetCurrentStateInfo(0);
        if (!(info.IsName(HundredState) || info.IsName(ThousandState) || info.IsName(EndingHundredState)) || info.NormalizedTime < 1f) return;
        _ui?.AddScoreHundred();
        Trigger("None");
        _state = 0;
    }

    private void Trigger(string name)
    {
        if (_animator is null) return;
        _animator.ResetTrigger("None");
        _animator.SetTrigger(name);
    }

    private static void ShowNumber(int combo, List<SpriteRenderer> digits, List<Sprite> sprites, List<Transform> transforms,
        Transform? root, int count)
    {
        if (digits.Count == 0 || sprites.Count < 10) return;
        int used = Math.Min(count, digits.Count);
        GameUtility.SetNumber(combo, digits, sprites, transforms, true);
        // The hundreds bubble leaves its fourth digit out.
        for (int i = used; i < transforms.Count; i++) transforms[i].LocalScale = Vector3.Zero;
        if (root is null || transforms.Count < 2) return;
        int shown = 1;
        for (int rest = combo / 10; rest > 0 && shown < used; rest /= 10) shown++;
        // Ones first, each digit one step left of the one before: centre the shown ones on the set's middle.
        float step = transforms[0].LocalPosition.X - transforms[1].LocalPosition.X;
        root.LocalPosition = new Vector3(-(used - shown) * step / 2f, root.LocalPosition.Y, root.LocalPosition.Z);
    }

    private static void Hide(List<Transform> transforms)
    {
        for (int i = 0; i < transforms.Count; i++) transforms[i].LocalScale = Vector3.Zero;
    }
}
