namespace Rondu;

/// <summary>The post network's client kit: a session, log-in and log-out, and a compose dialog with a card.</summary>
public interface ITwitterKit
{
    /// <summary>The current session, or null when logged out.</summary>
    string? Session { get; }

    void Login(Action<string> success, Action<string> failure);

    void LogOut();

    void Compose(string session, string imageUri, string text, IReadOnlyList<string> hashtags,
        Action<string> success, Action<string> failure, Action cancel);
}
