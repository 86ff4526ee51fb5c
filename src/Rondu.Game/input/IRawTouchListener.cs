using System.Numerics;

namespace Rondu;

/// <summary>Hears every touch of the play screen before the drum does (the tutorial overlay uses them).</summary>
public interface IRawTouchListener
{
    void OnTouchDown(int fingerId, Vector2 position);
    void OnTouch(int fingerId, Vector2 position);
    void OnTouchUp(int fingerId, Vector2 position);
}
