namespace Rondu;

/// <summary>A lane sprite bound to a note while the note is shown. Implemented by the presentation.</summary>
public interface IMusicNoteView
{
    /// <summary>Places the note's centre at lane x.</summary>
    void SetPosX(float x);

    /// <summary>Starts the hit animation from song time <paramref name="clearTime"/>.</summary>
    void Clear(long clearTime);

    /// <summary>Takes the sprite off the lane and returns it to the free pool.</summary>
    void Release();
}
