/*
 * Picks the crowd's pictures and animation state by the selected song's id and parks it off-screen
 * until SetNormaGauge reports MaxNorma. Play, Anime and a move to the origin then bring it in, and
 * NotMaxNorma stops and parks it again. While it plays, the inherited Tick sets the animation's
 * position from the song clock.
 */
using System.Numerics;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>The crowd in front of the stage: it comes out and cheers in step with the bars while the gauge is full.</summary>
public sealed class UI_Audience : UI_AnimatorBase
{
    public static readonly Vector3 OutOfScreen = new(GameUtility.OutOfScreen2D.X, GameUtility.OutOfScreen2D.Y, 0f);

    public List<Sprite> _audienceSpriteList = new();
    /// <summary>The back row's crowd by song id, when the template has a second row.</summary>
    public List<Sprite> _audienceBackSpriteList = new();
    /// <summary>
    /// Indexed by song id. The last entry reuses Music04, so id 15 shows the same state as id 3.
    /// </summary>
    public string[] _stateNames =
    [
        "Music01", "Music02", "Music03", "Music04", "Music05", "Music06", "Music07", "Music08",
        "Music09", "Music10", "Music11", "Music12", "Music13", "Music14", "Music15", "Music04",
    ];

    private int MusicId => _noteController?._tempData._selectMusicId ?? 0;

    public override void Initialize()
    {
        base.Initialize();
        InitAnimator();
        int id = MusicId;
        if (_imageList is { Count: > 0 } images && id >= 0 && id < _audienceSpriteList.Count) images[0].Sprite = _audienceSpriteList[id];
        if (_imageList is { Count: > 1 } rows && id >= 0 && id < _audienceBackSpriteList.Count) rows[1].Sprite = _audienceBackSpriteList[id];
        // Has to follow InitAnimator, because Stop disables the renderers that InitAnimator
        // collects.
        ResetUI();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        Stop();
        Transform.LocalPosition = OutOfScreen;
    }

    public void Anime()
    {
        int id = MusicId;
        if (id < 0 || id >= _stateNames.Length) return;
        var name = _stateNames[id];
        // A repeated MaxNorma report leaves the running state alone. Stop clears the name, so the
        // next appearance starts afresh.
        if (_isPlay && string.Equals(_stateName, name, StringComparison.Ordinal)) return;
        MakeStateStartTime(name, true, null, -1);
    }

    public void SetNormaGauge(int norma, NormaState normaState)
    {
        if (normaState == NormaState.MaxNorma)
        {
            Play();
            Anime();
            Transform.LocalPosition = Vector3.Zero;
        }
        else if (normaState == NormaState.NotMaxNorma)
        {
            Stop();
            Transform.LocalPosition = OutOfScreen;
        }
    }
}
