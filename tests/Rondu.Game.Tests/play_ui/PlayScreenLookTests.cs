/*
 * Checks what the play tree really draws, by reading pixels back from a raylib window. A test
 * takes a rig from OpenRig, moves the song with AutoplayTo or pushes events straight into the UI
 * and lets EngineFrames pass, then calls Shot, which saves a PNG and returns the same picture for
 * sampling. At reads one point in tree units, and Red, Blue and Yellow sort the colour found
 * there. The window is static and outlives each rig, so these tests must run one at a time; the
 * collection on the class sees to that.
 */
using Rondu.Platform.Raylib;
using Rondu.Platform.Rendering;
using Rondu.Platform.UI;
using static Rondu.Game.Tests.play.PlayTestKit;

namespace Rondu.Game.Tests.play_ui;

/// <summary>
/// The play screen in a real window: a perfect play stopped at chosen song times, each frame written as a PNG
/// (into RONDU_SHOT_DIR, else the temporary folder) and checked for what a player must see there.
/// </summary>
[Collection(PlayUiCollection.Name)]
public partial class PlayScreenLookTests
{
    /// <summary>
    /// Read once, when the class is initialised, so the variable has to be set before the test
    /// process starts using it.
    /// </summary>
    private static readonly string ShotDir =
        Environment.GetEnvironmentVariable("RONDU_SHOT_DIR") ?? Path.Combine(Path.GetTempPath(), "rondu-play-shots");

    // Singles, big notes, a drumroll, a balloon and a last run of singles, close together so the shots come soon.
    private static MasterMusicScore Song()
    {
        // The tests below pick their shot times from these rows, so moving a note means moving the
        // matching AutoplayTo calls too.
        var rows = new List<Row>();
        for (int bar = 0; bar < 6; bar++) rows.Add(Event(1000 + bar * 2000, NoteType.BarLine));
        // Twelve notes from 1000 to 3750 ms; every third one is a Ka, so those fall at 1500, 2250,
        // 3000 and 3750.
        for (int i = 0; i < 12; i++) rows.Add(i % 3 == 2 ? Ka(1000 + i * 250) : Don(1000 + i * 250));
        rows.Add(DonBig(4250));
        rows.Add(KaBig(4750));
        rows.Add(Renda(5500, 6500));
        rows.Add(Balloon(7000, 8000, 10));
        for (int i = 0; i < 12; i++) rows.Add(i % 4 == 3 ? Ka(8500 + i * 250) : Don(8500 + i * 250));
        // Rows were added by kind, not by time. The sort is not stable, so rows sharing a start,
        // such as the bar line and the Don at 1000, may come out in either order.
        rows.Sort((a, b) => a.Start.CompareTo(b.Start));
        return Chart(rows.ToArray());
    }

    /// <summary>
    /// Without a display the test fails with the reason rather than being skipped. The renderer is
    /// new for each rig and goes away with it, while the window stays open; the window also
    /// supplies the input, so the rig's own width and height defaults are not used.
    /// </summary>
    private static PlayUiRig OpenRig(int width = 640, int height = 1136, Action<OptionData>? options = null,
        MusicDifficulty difficulty = MusicDifficulty.Normal, MasterMusicScore? chart = null)
    {
        Assert.True(RaylibWindow.HasDisplay(out var reason), reason);
        var window = SharedWindow(width, height);
        return new PlayUiRig(chart ?? Song(), difficulty, options: options, backend: new RaylibRenderBackend(null), input: window.Input);
    }

    // One window for the whole test process, resized between tests and closed with the process: a window opened
    // after another was closed in the same process has crashed the process inside the GL driver.
    private static RaylibWindow? _window;

    private static RaylibWindow SharedWindow(int width, int height)
    {
        // Only the first call opens a window; every later call gets the same one and at most
        // resizes it.
        _window ??= RaylibWindow.Open("play look", (w, h) => ScreenLayout.Compute(w, h).Screen, width, height);
        Assert.NotNull(_window);
        if (_window.Width != width || _window.Height != height)
        {
            Raylib_cs.Raylib.SetWindowSize(width, height);
            // A resize takes effect only as window events are pumped, so this polls up to 200
            // times with 5 ms sleeps, about a second, and leaves early once both sides match.
            for (int i = 0; i < 200 && (_window.Width != width || _window.Height != height); i++)
            {
                Raylib_cs.Raylib.PollInputEvents();
                Thread.Sleep(5);
            }
        }
        // A desktop that refuses the size is reported here, instead of showing up later as a
        // puzzling wrong colour.
        Assert.Equal((width, height), (_window.Width, _window.Height));
        return _window;
    }

    /// <summary>
    /// No engine frame runs between the two captures, so the file and the returned image show the
    /// same frame. The PNG is written before the caller checks any colour, so a failed check still
    /// leaves its picture behind.
    /// </summary>
    private static CapturedImage Shot(PlayUiRig rig, string name)
    {
        Directory.CreateDirectory(ShotDir);
        Assert.True(ScreenCapture.CaptureToPng(rig.Backend, Path.Combine(ShotDir, name + ".png")));
        Assert.True(rig.Backend.TryCaptureScreen(out var image));
        return image!;
    }

    // Tree units are window pixels here (640 wide, origin at the top-left, y up).
    private static Color At(CapturedImage image, float x, float y) => image.GetPixel((int)x, (int)-y);

    /// <summary>
    /// Channels run from 0 to 1. The bounds are wide but cannot overlap: Red needs green below 0.45
    /// where Yellow needs it above 0.6, and Blue needs more blue than either of them allows.
    /// </summary>
    private static bool Red(Color c) => c.R > 0.7f && c.G < 0.45f && c.B < 0.4f;
    private static bool Blue(Color c) => c.B > 0.6f && c.B > c.R + 0.25f;
    private static bool Yellow(Color c) => c.R > 0.8f && c.G > 0.6f && c.B < 0.45f;

    /// <summary>The centre of the body of a lane view showing <paramref name="type"/> right of the judge point.</summary>
    private static (float X, float Y)? Centre(PlayUiRig rig, NoteType type)
    {
        // The limits 120 and 560 keep the sampled note off the judge point and away from the right
        // edge of the 640 wide lane. The first match in list order is taken, which need not be the
        // nearest note.
        var view = rig.Tree._noteList.FirstOrDefault(v => v._status == UI_Note.Status.Play && v._noteType == type && v._pos.X > 120 && v._pos.X < 560);
        // The view's x is its left edge, so the radius is added to reach the middle. With no
        // matching note the result is null and the callers' unwrapping throws.
        return view is null ? null : (view._pos.X + view._noteRadius, view._pos.Y);
    }

    /// <summary>
    /// Walks one perfect play through Song() with a single rig. The stops must be in rising order,
    /// because AutoplayTo only moves forward.
    /// </summary>
    [Fact]
    public void Mid_song_drumroll_and_balloon()
    {
        using var rig = OpenRig();
        rig.Start();
        // The seven notes up to 2500 have been hit, while the Don at 2750 and the Ka at 3000 are
        // still coming, so both colours can be sampled.
        rig.AutoplayTo(2520);
        var image = Shot(rig, "mid_song");
        var don = Centre(rig, NoteType.Don)!.Value;
        var ka = Centre(rig, NoteType.Ka)!.Value;
        Assert.True(Red(At(image, don.X, don.Y)), $"a Don note at {don} is drawn {At(image, don.X, don.Y)}");
        Assert.True(Blue(At(image, ka.X, ka.Y)), $"a Ka note at {ka} is drawn {At(image, ka.X, ka.Y)}");
        int lit = rig.Table._normaGaugeList.Count(g => g.Enabled);
        Assert.InRange(lit, 2, 34);
        Assert.True(Red(At(image, PlayArt.GaugeLeft + 3, PlayArt.GaugeY)), "the first gauge segment is lit red");

        // The roll starts at 5500, so 200 ms earlier its head is still right of the judge point.
        rig.AutoplayTo(5300);
        image = Shot(rig, "drumroll_coming");
        var roll = rig.Tree._noteList.First(v => v._status == UI_Note.Status.Play && v._noteType == NoteType.Renda);
        // Half the image width from the left edge lands in the middle of the roll's body, away
        // from its two ends.
        float mid = roll._pos.X + roll._image!.Size.X / 2;
        Assert.True(Yellow(At(image, mid, UI_Note.NotePositionY)), $"the roll's body is drawn {At(image, mid, UI_Note.NotePositionY)}");

        rig.AutoplayTo(5900);
        Shot(rig, "drumroll");
        Assert.Contains(rig.Tree._noteList, v => v._status == UI_Note.Status.Clear); // roll hits fly to the gauge

        // Only 30 ms into the balloon, which runs from 7000 to 8000 and needs ten hits, so it has
        // not burst yet.
        rig.AutoplayTo(7030);
        image = Shot(rig, "balloon");
        var balloon = At(image, UI_Note.NoteCheckX, UI_Note.NotePositionY);
        Assert.True(balloon.R > 0.8f && balloon.G > 0.3f && balloon.B < 0.35f, $"the balloon waits on the judge point, drawn {balloon}");

        // Eight of the last twelve singles, 8500 to 10250, have been hit by now, which has to be
        // enough to pass the clear line.
        rig.AutoplayTo(10400);
        image = Shot(rig, "gauge_full");
        // The big segments are also part of the full gauge list; the first one found there is
        // where the gauge passes the clear line.
        int firstBig = rig.Table._normaGaugeList.FindIndex(rig.Table._normaGaugeBigList.Contains);
        Assert.True(rig.Table._normaGaugeList[firstBig].Enabled);
        // TransformPoint gives world positions. Taking the tree's own position away turns them
        // into the tree units that At expects.
        var bigSegment = rig.Table._normaGaugeList[firstBig].Transform.TransformPoint(System.Numerics.Vector3.Zero);
        var origin = rig.Tree.Transform.TransformPoint(System.Numerics.Vector3.Zero);
        var past = At(image, bigSegment.X - origin.X, bigSegment.Y - origin.Y);
        Assert.True(Yellow(past), $"past the clear line the gauge is yellow, drawn {past}");
    }

    /// <summary>
    /// Compares the drawn big drum with the geometry its hit test uses, so that a change to one
    /// without the other is caught.
    /// </summary>
    [Fact]
    public void Tall_window_big_drum_maniac_gauge_and_full_combo()
    {
        using var rig = OpenRig(640, 1300, o => o._drumScale = 2, MusicDifficulty.Maniac);
        rig.Start();
        rig.AutoplayTo(2020);
        // Engine frames leave the song clock at the stop, so no new hit can light the drum again
        // during these 160 ms.
        rig.EngineFrames(10); // the last dip and flash are over
        var image = Shot(rig, "tall_big_drum");
        var drum = rig.Tree._bigDrum!;
        // Ratio of the drum's width on screen to its width in the art; it turns the art's radii
        // into window pixels.
        float f = drum._fixScale.X / PlayArt.BigDrumWidth;
        // the drawn skin and rim are where the hit test looks for them (its y counts down from the top)
        var skin = At(image, 320, -drum._drumCenter.Y);
        // Goes up from the centre by the mean of the face and rim radii, then 14 art units back
        // down towards the centre, all scaled by f.
        var rim = At(image, 320, -(drum._drumCenter.Y - (PlayArt.BigDrumFaceRadius + PlayArt.BigDrumRimRadius) / 2 * f + 14 * f));
        Assert.True(skin.R > 0.85f && skin.G > 0.8f && skin.B > 0.65f, $"the skin at the hit centre is drawn {skin}");
        Assert.True(Red(rim) || rim.R > 0.5f && rim.G < 0.3f, $"the rim above it is drawn {rim}");
        // The full gauge and the full combo are pushed in directly, so the effect can be
        // photographed without playing the chart to its end.
        rig.UI.SetNorma(10000, NormaState.MaxNorma);
        rig.UI.FullCombo(null);
        rig.EngineFrames(30);
        Shot(rig, "full_combo");
    }
    /// <summary>The screen point of a tree node (tree units are window pixels here).</summary>
    private static (float X, float Y) Where(PlayUiRig rig, Platform.Scene.Transform t)
    {
        var p = t.TransformPoint(System.Numerics.Vector3.Zero);
        var origin = rig.Tree.Transform.TransformPoint(System.Numerics.Vector3.Zero);
        return (p.X - origin.X, p.Y - origin.Y);
    }

    /// <summary>
    /// Drives the bubbles and balloon creatures by direct calls with hand-made notes. After 1600 ms
    /// only engine frames run, so the chart's own notes cannot interfere.
    /// </summary>
    [Fact]
    public void Bubbles_and_a_balloon_creature_bursting_and_one_getting_away()
    {
        using var rig = OpenRig();
        rig.Start();
        rig.AutoplayTo(1600);
        var combo = (UI_HukidashiCombo)rig.Tree._hukidashiCombo!;
        combo.Appear(10);
        // Two frames, 32 ms, catch the bubble while it is still popping in.
        rig.EngineFrames(2);
        Shot(rig, "bubble_combo_pop_in");
        rig.EngineFrames(12);
        var image = Shot(rig, "bubble_combo_10");
        var at = Where(rig, combo.Transform);
        // A point inside the bubble's white body. The same point is read again after the bubble
        // has gone and must then differ from this colour.
        var white = At(image, at.X + 50, at.Y + 30);
        Assert.True(white.R > 0.9f && white.G > 0.9f && white.B > 0.9f, $"the combo bubble is drawn at {at}: {white}");
        rig.EngineFrames(60);
        image = Shot(rig, "bubble_combo_gone");
        Assert.False(At(image, at.X + 50, at.Y + 30) == white, "the small bubble has popped out");

        combo.Appear(100);
        rig.EngineFrames(20);
        Shot(rig, "bubble_combo_100");
        rig.EngineFrames(160);
        Shot(rig, "bubble_combo_100_paid");

        var roll = new MusicNoteData(2000, 6000, 0, NoteType.Renda, TextType.Default);
        // All 37 hits arrive without a frame between them; the bubble then gets 20 frames to
        // settle on the count. The same note object is used for each hit and for the finish.
        for (int i = 0; i < 37; i++) rig.UI.HitRenda(roll);
        rig.EngineFrames(20);
        Shot(rig, "bubble_renda_37");
        rig.UI.FinishRenda(roll);

        var balloon = new MusicNoteData(3000, 4000, 12, NoteType.HusenRenda, TextType.Default);
        int[] shotsAt = [1, 5, 9, 11];
        for (int hit = 1; hit <= 11; hit++)
        {
            rig.UI.HitHusenRenda(balloon);
            // Hits that are photographed get 14 frames to play out and the others only 4. The
            // numbers here must match shotsAt, or a shot shows a half-finished movement.
            rig.EngineFrames(hit is 1 or 5 or 9 or 11 ? 14 : 4);
            if (Array.IndexOf(shotsAt, hit) >= 0) Shot(rig, $"balloon_hit_{hit:D2}");
        }
        // Taken before the twelfth and last hit, because the tree lets go of its selected creature
        // after the burst and the test still has to read the creature's state.
        var creature = (UI_HusenRenda)rig.Tree._selectHusenRenda!;
        rig.UI.HitHusenRenda(balloon);
        rig.EngineFrames(3);
        Shot(rig, "balloon_burst_1");
        rig.EngineFrames(8);
        Shot(rig, "balloon_burst_2");
        rig.EngineFrames(40);
        Assert.Null(rig.Tree._selectHusenRenda);
        Assert.Equal(0, creature._state);

        var second = new MusicNoteData(5000, 6000, 20, NoteType.HusenRenda, TextType.Default);
        // Nine hits of the twenty needed, so the balloon is still whole when the failure is
        // reported.
        for (int hit = 0; hit < 9; hit++) { rig.UI.HitHusenRenda(second); rig.EngineFrames(4); }
        rig.EngineFrames(10);
        Shot(rig, "balloon_before_escape");
        rig.UI.FailHusenRanda();
        rig.EngineFrames(12);
        Shot(rig, "balloon_escape_1");
        rig.EngineFrames(20);
        Shot(rig, "balloon_escape_2");

        rig.UI.Miss();
        rig.EngineFrames(20);
        image = Shot(rig, "bubble_miss");
        var miss = Where(rig, rig.Tree.Transform.Find("HukidashiMiss")!);
        var pale = At(image, miss.X - 60, miss.Y + 20);
        Assert.True(pale.B > 0.85f && pale.R > 0.75f, $"the miss bubble is drawn at {miss}: {pale}");
    }
    /// <summary>Big notes a sixteenth apart, a run of singles and a long drumroll: the lane of a dense chart.</summary>
    public static MasterMusicScore DenseStretch()
    {
        // Big notes run from 1000 to 1770 ms, singles from 2000 to 2810 and the roll from 3000 to
        // 6500. The rows are already in time order, so no sort is needed.
        var rows = new List<Row>();
        for (int i = 0; i < 8; i++) rows.Add(i % 2 == 0 ? DonBig(1000 + i * 110) : KaBig(1000 + i * 110));
        for (int i = 0; i < 10; i++) rows.Add(i % 3 == 1 ? Ka(2000 + i * 90) : Don(2000 + i * 90));
        rows.Add(Renda(3000, 6500));
        rows.Add(DonBig(6700));
        rows.Add(DonBig(6800));
        rows.Add(KaBig(6900));
        return Chart(rows.ToArray());
    }

    /// <summary>
    /// The first stops are for looking at the pictures; the checks come 2200 ms into the roll, when
    /// its head is far off the left side but its body still crosses the lane.
    /// </summary>
    [Fact]
    public void A_dense_stretch_keeps_its_syllables_apart_and_the_drumroll_word_on_the_lane()
    {
        using var rig = OpenRig(chart: DenseStretch());
        rig.Start();
        rig.AutoplayTo(300);
        Shot(rig, "dense_big_notes");
        rig.AutoplayTo(1400);
        Shot(rig, "dense_singles");
        rig.AutoplayTo(3600);
        Shot(rig, "dense_drumroll_passing");
        rig.AutoplayTo(5200);
        var image = Shot(rig, "dense_drumroll_late");
        var roll = rig.Tree._noteList.First(v => v._status == UI_Note.Status.Play && v._noteType == NoteType.Renda);
        Assert.True(roll._pos.X < -300, $"the roll's head has left the lane: {roll._pos.X}");
        Assert.True(roll.SyllableSpan(out float left, out _));
        // Although the head is beyond -300, the word must have stopped within 20 pixels of the
        // window's left edge and stay fully opaque.
        Assert.InRange(left, 0f, 20f);
        Assert.Equal(1f, roll._text!.Alpha);
    }
    /// <summary>
    /// Runs a coroutine and the ones nested in it to the end at once. Other yielded values are
    /// ignored, so a routine that waits for an engine frame to change something would never finish
    /// here.
    /// </summary>
    private static void Drain(System.Collections.IEnumerator routine)
    {
        while (routine.MoveNext())
            if (routine.Current is System.Collections.IEnumerator inner) Drain(inner);
    }

    /// <summary>
    /// Guards batching: all the art has to come from one texture, or the renderer must break its
    /// run of quads. The lower bound on quads keeps an almost empty frame from passing.
    /// </summary>
    [Fact]
    public void A_busy_song_frame_draws_the_play_art_from_shared_pages()
    {
        using var rig = OpenRig(chart: DenseStretch());
        var backend = (RaylibRenderBackend)rig.Backend;
        Drain(rig.UI.PreStart()); // as the play screen does: the pictures go to their pages and the renderer
        rig.Start();
        rig.AutoplayTo(3700); // the drumroll: notes flying, its bubble counting, the spirits rising
        rig.UI.SetCombo(100);
        rig.UI.Miss();
        // Thirty frames without hits bring the song to about 4180 ms, still inside the roll, with
        // the miss and combo effects under way.
        for (int i = 0; i < 30; i++) rig.Frame();
        Shot(rig, "busy_frame");
        Assert.Equal(1, PlayAtlas.PagesInUse);
        var pages = PlayTemplates.SharedSprites().Concat(BubbleTemplates.SharedSprites()).Concat(StageTemplates.SharedSprites())
            .Select(s => s.Texture).Distinct().Count();
        Assert.True(pages == 1, $"the play art and the stage are drawn from {pages} textures");
        // the lane, notes, bubbles, spirits and the whole stage in one run of quads
        Assert.True(backend.DrawCallsLastFrame <= 2 && backend.QuadsLastFrame > 100, $"{backend.DrawCallsLastFrame} draw calls for {backend.QuadsLastFrame} quads");
    }
}
