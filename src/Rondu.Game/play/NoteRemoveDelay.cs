namespace Rondu;

/// <summary>
/// How long after its end time a lane object stays on the lane: until its sprite has left the lane's left
/// edge. A single note that is never hit is missed that long after its time.
/// </summary>
public static class NoteRemoveDelay
{
    public const int NoteRadius = 32;
    public const int BigNoteRadius = 48;
    public const int HusenNoteRadius = 78;
    public const int BarRadius = 3;
    /// <summary>Left edge used for a balloon, whose burst picture is wider than its body.</summary>
    public const float HusenEdge = -156f;

    /// <summary>Sprite radius of a note type on the lane.</summary>
    public static int Radius(NoteType type) => type switch
    {
        NoteType.DonBig or NoteType.KaBig or NoteType.RendaBig or NoteType.Timing => BigNoteRadius,
        NoteType.BarLine => BarRadius,
        _ => NoteRadius,
    };

    /// <summary>The removal delay in ms: (int)((59 − a) × (lifeTime ÷ (700 − a))) in single precision.</summary>
    public static float For(NoteType type, int noteLifeTime) => For(type, Radius(type), noteLifeTime);

    /// <summary>The same for a sprite of a given radius (a lane view knows the radius of the look it shows).</summary>
    public static float For(NoteType type, float radius, float noteLifeTime)
    {
        float a = type == NoteType.HusenRenda ? HusenEdge : -2f * radius;
        float share = noteLifeTime / (MusicNoteController.NoteStartX - a);
        return (int)((MusicNoteController.NoteCheckX - a) * share);
    }
}
