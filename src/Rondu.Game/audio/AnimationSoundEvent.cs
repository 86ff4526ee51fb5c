using Lumo;
using Rondu.Platform.Animation;
using Rondu.Platform.Components;

namespace Rondu;

/// <summary>
/// Sounds that animations ask for by event name: "PlaySe" (the chosen drum set's centre hit),
/// "PlaySeWithCueName:CUE" (a cue of "se_common") and "PlayVoiceWithCueName:CUE" (a cue of "voice_common").
/// Results are not kept. Each event name is read once; later events of the same name allocate nothing.
/// </summary>
public sealed class AnimationSoundEvent : Component, IAnimationEventReceiver
{
    public const string PlaySeEvent = "PlaySe";
    public const string PlaySeWithCueNameEvent = "PlaySeWithCueName";
    public const string PlayVoiceWithCueNameEvent = "PlayVoiceWithCueName";

    private enum Kind { None, DrumHit, Se, Voice }

    private readonly Dictionary<string, (Kind Kind, string Cue)> _parsed = new(StringComparer.Ordinal);

    public void PlaySe() => SoundManager.Instance?.PlayDonSound();

    public void PlaySeWithCueName(string cueName) => SoundManager.Instance?.Play(SoundGroup.Se, se_common.SheetName, cueName, 0f);

    public void PlayVoiceWithCueName(string cueName) => SoundManager.Instance?.Play(SoundGroup.Voice, voice_common.SheetName, cueName, 0f);

    public void OnAnimationEvent(string name)
    {
        if (!_parsed.TryGetValue(name, out var e))
        {
            e = Parse(name);
            _parsed[name] = e;
        }
        switch (e.Kind)
        {
            case Kind.DrumHit: PlaySe(); break;
            case Kind.Se: PlaySeWithCueName(e.Cue); break;
            case Kind.Voice: PlayVoiceWithCueName(e.Cue); break;
        }
    }

    private static (Kind, string) Parse(string name)
    {
        if (name == PlaySeEvent) return (Kind.DrumHit, "");
        var colon = name.IndexOf(':');
        if (colon <= 0) return (Kind.None, "");
        var op = name[..colon];
        var cue = name[(colon + 1)..];
        if (cue.Length == 0) return (Kind.None, "");
        return op switch
        {
            PlaySeWithCueNameEvent => (Kind.Se, cue),
            PlayVoiceWithCueNameEvent => (Kind.Voice, cue),
            _ => (Kind.None, ""),
        };
    }
}
