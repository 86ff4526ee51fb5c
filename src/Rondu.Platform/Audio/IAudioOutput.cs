namespace Rondu.Platform.Audio;

/// <summary>Where the mixer's blocks go. An output calls <see cref="AudioEngine.Render"/> from its own thread.</summary>
public interface IAudioOutput
{
    string Name { get; }
    bool IsRunning { get; }
    void Start(AudioEngine engine);
    void Stop();
}
