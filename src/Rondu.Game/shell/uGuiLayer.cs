namespace Rondu;

/// <summary>The five canvas layers, back to front.</summary>
public enum uGuiLayer
{
    Bottom = 0,
    Game = 1,
    Popup = 2,
    Fade = 3,
    Top = 4,
    Max = 5,
}
