/*
 * Records, in order, what the play tree tells the parts around the lane. Install puts a recording
 * part into each of those slots of an existing tree, and all of them write to the one StageLog it
 * returns. LoggedPlayUiSound writes to the same log when it is given that object, so sounds and
 * stage calls can be compared by position. The parts draw nothing and decide nothing; the few
 * answers they give come from the log's flag or from the last note they were handed.
 */
using System.Collections;

namespace Rondu.Game.Tests.play_ui;

/// <summary>
/// Stand-ins for the parts around the lane that are built elsewhere (stage, figure, background, bubbles,
/// balloon creatures). Each writes what it was told into one shared log, so a test reads the fan-out's order,
/// and <see cref="Probe"/> lets it add what the lane showed at that moment.
/// </summary>
internal sealed class StageLog
{
    public readonly List<string> Lines = new();
    /// <summary>
    /// Called anew for every line, so it captures the lane's state at the moment of that call and
    /// not when the test reads the log. Null leaves the lines plain.
    /// </summary>
    public Func<string>? Probe;
    /// <summary>What the stand-in stage answers when asked whether its movie still plays.</summary>
    public bool MoviePlaying;

    /// <summary>
    /// With a probe that returns "3 notes", the line "bg.Miss" is stored as "bg.Miss [3 notes]".
    /// </summary>
    public void Add(string line) => Lines.Add(Probe is null ? line : $"{line} [{Probe()}]");

    /// <summary>Installs a recording part in every slot of the tree and three balloon creatures.</summary>
    public static StageLog Install(UI_MusicPlaySprite tree, IPlayUiSound? soundInto = null)
    {
        var log = new StageLog();
        tree._stage = new Stage(log);
        tree._yami = new Yami(log);
        tree._bgUvScroll = new Bg(log);
        tree._hukidashiCombo = new ComboBubble(log);
        tree._hukidashiRenda = new RendaBubble(log);
        tree._hukidashiMiss = new MissBubble(log);
        tree._hukidashiHusenRenda = new BalloonBubble(log);
        // Emptied first, so the tree holds just these three creatures, in this order, and a test
        // can tell from the name in a line which one was used.
        tree._husenRendaAnimeList.Clear();
        foreach (var name in new[] { "slime", "myconid", "titan" }) tree._husenRendaAnimeList.Add(new Balloon(log, name));
        return log;
    }

    /// <summary>
    /// Notes appear in the log by their start time alone, so notes a test wants to tell apart need
    /// different start times.
    /// </summary>
    private sealed class Stage(StageLog log) : IPlayStage
    {
        /// <summary>
        /// Ends on the first MoveNext and leaves no line in the log.
        /// </summary>
        public IEnumerator PreStart() { yield break; }
        /// <summary>
        /// Read from the log on each call, so a test can start or stop the pretended movie in the
        /// middle of a song.
        /// </summary>
        public bool IsMoviePlaying => log.MoviePlaying;
        public void ResetUI() => log.Add("stage.ResetUI");
        public void SetJudge(MusicNoteData noteData, JudgeType judgeType) => log.Add($"stage.SetJudge {judgeType}");
        public void SetNormaGauge(int norma, NormaState normaState) => log.Add($"stage.SetNormaGauge {norma} {normaState}");
        public void SetCombo(int combo) => log.Add($"stage.SetCombo {combo}");
        public void HitRenda(MusicNoteData noteData) => log.Add($"stage.HitRenda {noteData._startTime}");
        public void HitHusenRenda(MusicNoteData noteData) => log.Add($"stage.HitHusenRenda {noteData._startTime}");
        /// <summary>
        /// The note may be null; the line then ends after the name and its space, with no time.
        /// </summary>
        public void FailHusenRenda(MusicNoteData? noteData) => log.Add($"stage.FailHusenRenda {noteData?._startTime}");
        public void SuccessHusenRenda(MusicNoteData? noteData) => log.Add($"stage.SuccessHusenRenda {noteData?._startTime}");
        public void SetPose(int poseId, long animeStartTime) => log.Add($"stage.SetPose {poseId} {animeStartTime}");
        public void Gogo() => log.Add("stage.Gogo");
        public void MusicStart() => log.Add("stage.MusicStart");
        public void MovieStart() => log.Add("stage.MovieStart");
    }

    private sealed class Yami(StageLog log) : IPlayYami
    {
        public void NormalLoop() => log.Add("yami.NormalLoop");
        public void SetNormaGauge(int norma, NormaState normaState) => log.Add($"yami.SetNormaGauge {norma} {normaState}");
        public void Miss() => log.Add("yami.Miss");
        /// <summary>
        /// The flag is written as "True" or "False", with a capital, which is what expected lines
        /// must contain.
        /// </summary>
        public void Gogo(bool flag) => log.Add($"yami.Gogo {flag}");
        public void ChangeBeat() => log.Add("yami.ChangeBeat");
        public void Combo() => log.Add("yami.Combo");
        public void SetVisible(bool visible) => log.Add($"yami.SetVisible {visible}");
    }

    private sealed class Bg(StageLog log) : IPlayBgScroll
    {
        public void Default() => log.Add("bg.Default");
        public void Miss() => log.Add("bg.Miss");
    }

    private sealed class ComboBubble(StageLog log) : IComboBubble
    {
        public void Appear(int combo) => log.Add($"combo.Appear {combo}");
    }

    private sealed class RendaBubble(StageLog log) : IRendaBubble
    {
        /// <summary>
        /// The last note given to SetAppear. Close does not clear it, so IsShowing goes on
        /// answering true for that note until another one appears.
        /// </summary>
        private MusicNoteData? _showing;
        public void SetAppear(MusicNoteData noteData) { _showing = noteData; log.Add($"renda.SetAppear {noteData._startTime}"); }
        public void HitDrum() => log.Add("renda.HitDrum");
        /// <summary>
        /// Compares by reference: a second note object with the same times does not count as the
        /// one showing.
        /// </summary>
        public bool IsShowing(MusicNoteData noteData) => ReferenceEquals(_showing, noteData);
        public void Close(float checkTime) => log.Add($"renda.Close {checkTime}");
    }

    private sealed class MissBubble(StageLog log) : IMissBubble
    {
        public void Appear() => log.Add("miss.Appear");
    }

    private sealed class BalloonBubble(StageLog log) : IBalloonBubble
    {
        public void SetAppear(MusicNoteData noteData) => log.Add($"bubble.SetAppear {noteData._startTime}");
        public void HitDrum() => log.Add("bubble.HitDrum");
        public void Fail() => log.Add("bubble.Fail");
    }

    /// <summary>
    /// Public, unlike the other parts, so a test can cast a creature from the tree's list to this
    /// type.
    /// </summary>
    public sealed class Balloon(StageLog log, string name) : IBalloonAnime
    {
        /// <summary>
        /// Keeps the note after a failure or the last hit; only the next SetAppear replaces it.
        /// </summary>
        public MusicNoteData? NoteData { get; private set; }
        public void SetAppear(MusicNoteData noteData) { NoteData = noteData; log.Add($"{name}.SetAppear {noteData._startTime}"); }
        public void HitDrum() => log.Add($"{name}.HitDrum");
        public void Fail() => log.Add($"{name}.Fail");
    }
}

/// <summary>Sounds written into a stage log, so their place in the fan-out shows.</summary>
internal sealed class LoggedPlayUiSound(StageLog log) : IPlayUiSound
{
    public void PlayDonSound() => log.Add("sound.Don");
    public void PlayKaSound() => log.Add("sound.Ka");
    public void PlaySe(string cueSheet, int cueId) => log.Add($"se {cueSheet} {cueId}");
    public void PlayVoice(string cueSheet, int cueId) => log.Add($"voice {cueSheet} {cueId}");
}
