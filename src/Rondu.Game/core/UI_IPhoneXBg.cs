using Rondu.Platform.Components;

namespace Rondu;

/// <summary>A backdrop that exists only for notched screens: active exactly when the device has a notch.</summary>
public sealed class UI_IPhoneXBg : Component
{
    protected override void Start() => SceneObject.SetActive(GameUtility.IsiPhoneX());
}
