namespace Rondu;

/// <summary>
/// The autoplay bot's hands on the first-play guide: presses the next-page button, and on the last page the close
/// button, through the buttons a player presses, one press every <see cref="PressInterval"/> seconds.
/// </summary>
public sealed class TutorialPageTurner
{
    public const double PressInterval = 0.8;

    private double _lastPress = double.NaN;

    /// <summary>Called every frame while the guide exists, with the real time in seconds.</summary>
    public void Turn(UI_Tutorial tutorial, double realTime)
    {
        if (!tutorial.IsActive) return;
        if (double.IsNaN(_lastPress)) _lastPress = realTime;
        if (realTime - _lastPress < PressInterval) return;
        _lastPress = realTime;
        var button = tutorial.CanClose ? tutorial._closeButton : tutorial._rightButton;
        button?.OnClick.Invoke();
    }
}
