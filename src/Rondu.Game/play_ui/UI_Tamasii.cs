using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// A spirit that rises from the judge point into the stage when a note is struck well (or sinks away on a
/// miss); one of a ring of 20. Driven by the song clock so it freezes with the play.
/// </summary>
public sealed class UI_Tamasii : UI_AnimatorBase
{
    public const string AppearState = "Appear";
    public const string FailState = "Fail";

    public SpriteRenderer? _body;
    private Action? _stop;

    public override void Initialize()
    {
        base.Initialize();
        InitAnimator();
        _stop = Stop;
        Stop();
    }

    public override void ResetUI()
    {
        base.ResetUI();
        Stop();
    }

    /// <summary>Shows a spirit of a type: types from <see cref="TamasiiRange.FailStart"/> on are miss spirits.</summary>
    public void Appear(int type)
    {
        Play();
        bool fail = type >= TamasiiRange.FailStart;
        if (_body is not null) _body.Color = fail ? new Color(0.55f, 0.6f, 0.8f, 1f) : Hue(type);
        MakeStateStartTime(fail ? FailState : AppearState, false, _stop, -1);
    }

    private static Color Hue(int type) => (type % 4) switch
    {
        0 => new Color(1f, 0.85f, 0.35f),
        1 => new Color(1f, 0.55f, 0.45f),
        2 => new Color(0.55f, 0.95f, 0.75f),
        _ => new Color(0.75f, 0.7f, 1f),
    };
}
