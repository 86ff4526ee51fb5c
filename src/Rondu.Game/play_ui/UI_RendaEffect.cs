namespace Rondu;

/// <summary>A burst the stage shows on drumroll hits: one of its variants at random, then back to nothing.</summary>
public sealed class UI_RendaEffect : UI_AnimatorBase
{
    public const string NoneState = "None";
    private const int MusicWithNormaVariants = 3; // Music04

    // Per effect, made with it: a static table would be made at the first drumroll, during the song.
    private readonly string[] _plainStates = ["0", "1", "2", "3", "4", "5", "6", "7", "8", "9"];
    private readonly string[] _normaStates =
        ["0_norma", "1_norma", "2_norma", "3_norma", "4_norma", "5_norma", "6_norma", "7_norma", "8_norma", "9_norma"];

    public int _animationCount = 1;
    private Action? _toNone;

    public override void Initialize()
    {
        base.Initialize();
        InitAnimator();
        _toNone = () => MakeStateStartTime(NoneState, false, null, -1);
    }

    public override void ResetUI()
    {
        base.ResetUI();
        MakeStateStartTime(NoneState, false, null, -1);
    }

    public void HitRenda()
    {
        Play();
        int count = Math.Clamp(_animationCount, 1, _plainStates.Length);
        int v = SceneObject.Engine.Random.Range(0, count);
        var temp = _noteController?._tempData;
        bool norma = temp is not null && temp.IsClearGame() && temp._selectMusicId == MusicWithNormaVariants;
        MakeStateStartTime(norma ? _normaStates[v] : _plainStates[v], false, _toNone, -1);
    }
}
