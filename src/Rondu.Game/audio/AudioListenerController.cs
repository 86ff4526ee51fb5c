/*
 * Holds the 3D listener's position, rotation and enabled flag as plain values, passing none of
 * them to the mixer itself. Update3dListenerPos overwrites whatever the two Set methods stored.
 */
using System.Numerics;

namespace Lumo;

/// <summary>The 3D listener: position between camera and player, the camera's rotation. The game does not use 3D sound.</summary>
public sealed class AudioListenerController
{
    public float listenerLerpValue;
    public bool IsEnabled { get; private set; } = true;
    public Vector3 ListenerPosition { get; private set; }
    public Quaternion ListenerRotation { get; private set; } = Quaternion.Identity;

    public void Enable3dListener(bool isEnable) => IsEnabled = isEnable;
    public void SetListenerLerpValue(float value) => listenerLerpValue = value;

    public void Update3dListenerPos(Vector3 cameraPosition, Quaternion cameraRotation, Vector3 playerPosition)
    {
        // Clamping keeps the point between the two: 0 is the camera, 0.5 halfway, and 1 or more
        // the player.
        ListenerPosition = Vector3.Lerp(cameraPosition, playerPosition, Math.Clamp(listenerLerpValue, 0f, 1f));
        ListenerRotation = cameraRotation;
    }

    public void Set3dListenerPos(Vector3 listenerPos) => ListenerPosition = listenerPos;
    public void Set3dListenerRot(Quaternion listenerRot) => ListenerRotation = listenerRot;
}
