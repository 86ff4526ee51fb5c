/*
 * Checks the order of work inside an engine frame, that the fixed step runs once per frame, and
 * that a destroy waits for the frame's end. Recorder writes the callbacks it gets into its own
 * log, while LoggingInput, LoggingBackend and Victim write the poll, the draw and the destroy into
 * a shared list. The first test joins the two lists after each step and compares the whole frame;
 * the other tests run on a TestEngine and read the Recorder's log alone.
 */
using System.Collections;
using Rondu.Platform.Components;
using Rondu.Platform.Input;
using Rondu.Platform.Rendering;
using Rondu.Platform.Scene;

namespace Rondu.Platform.Tests.Loop;

[Collection(EngineCollection.Name)]
public class FrameOrderTests
{
    internal sealed class Recorder : Component
    {
        public readonly List<string> Log = [];
        /// <summary>
        /// What the next tick is to destroy, or null for nothing. The tick clears it after use, so
        /// the request is made once.
        /// </summary>
        public SceneObject? DestroyInTick;

        protected internal override void Awake() => Log.Add("awake");
        protected internal override void OnEnable() => Log.Add("enable");
        protected internal override void Start()
        {
            Log.Add("start");
            // The routine runs up to its first yield inside this call, which is why
            // "routine:first" comes straight after "start" in the expected log.
            StartRoutine(Routine());
        }
        protected internal override void FixedTick() => Log.Add("fixed");
        protected internal override void Tick()
        {
            Log.Add("tick");
            if (DestroyInTick is not null) { SceneObject.Destroy(DestroyInTick); DestroyInTick = null; }
        }
        protected internal override void LateTick() => Log.Add("late");
        protected internal override void OnDisable() => Log.Add("disable");
        protected internal override void OnDestroy() => Log.Add("destroy");
        protected internal override void OnFocus(bool hasFocus) => Log.Add($"focus:{hasFocus}");
        protected internal override void OnPause(bool paused) => Log.Add($"pause:{paused}");

        private IEnumerator Routine()
        {
            Log.Add("routine:first");
            while (true)
            {
                // Resumed once in each later frame, between the tick and the late tick. The loop
                // has no end of its own, so the routine runs until the engine stops it.
                yield return null;
                Log.Add("routine");
            }
        }
    }

    private sealed class Victim : Component
    {
        /// <summary>
        /// Set by the test after AddComponent, so it is still null while the component is being
        /// added. It must be set before the object is destroyed, as OnDestroy relies on it.
        /// </summary>
        public List<string>? Log;
        protected internal override void OnDestroy() => Log!.Add("victim-destroyed");
    }

    /// <summary>Sees draws so the draw phase shows up in the same log.</summary>
    private sealed class LoggingBackend(List<string> log) : IRenderBackend
    {
        /// <summary>
        /// Makes the handles for textures, targets and shaders, so the engine has something to hold
        /// while the drawing calls here do nothing.
        /// </summary>
        private readonly HeadlessRenderBackend _inner = new();
        public string Name => "logging";
        public TextureHandle CreateTexture(int w, int h, ReadOnlySpan<byte> rgba, TextureFilter f) => _inner.CreateTexture(w, h, rgba, f);
        public void UpdateTexture(TextureHandle t, ReadOnlySpan<byte> rgba) { }
        public void DestroyTexture(TextureHandle t) { }
        public RenderTargetHandle CreateRenderTarget(int w, int h, TextureFilter f) => _inner.CreateRenderTarget(w, h, f);
        public void DestroyRenderTarget(RenderTargetHandle t) { }
        public ShaderHandle CreateShader(string? v, string f) => _inner.CreateShader(v, f);
        public void DestroyShader(ShaderHandle s) { }
        public int GetShaderParameter(ShaderHandle s, string n) => -1;
        public void SetShaderFloat(ShaderHandle s, int p, float v) { }
        public void SetShaderVector(ShaderHandle s, int p, System.Numerics.Vector4 v) { }
        /// <summary>
        /// The one backend call that is logged, so a frame shows a single "draw" however many
        /// passes or sprites it has.
        /// </summary>
        public void BeginFrame(in FrameView view) => log.Add("draw");
        public void BeginPass(RenderTargetHandle t, System.Numerics.Vector2 size) { }
        public void Clear(Color c) { }
        public void DrawSprite(in SpriteDraw d) { }
        public void DrawText(in TextDraw d) { }
        public void EndPass() { }
        public void Blit(TextureHandle s, RenderTargetHandle d, ShaderHandle sh) { }
        public void EndFrame() { }
        public System.Numerics.Vector2 MeasureText(ReadOnlySpan<char> t, float s, float l) => default;
        public bool TryCaptureScreen(out CapturedImage? i) { i = null; return false; }
        public bool TryReadRenderTarget(RenderTargetHandle t, out CapturedImage? i) { i = null; return false; }
        public void Dispose() { }
    }

    private sealed class LoggingInput(List<string> log) : IInputSource
    {
        /// <summary>
        /// Open to the test, which changes the window's state through it; the engine sees only the
        /// wrapper and so logs each poll.
        /// </summary>
        public readonly ManualInputSource Inner = new();
        public InputState State => Inner.State;
        public void Poll() { log.Add("poll"); Inner.Poll(); }
    }

    [Fact]
    public void EachFramePollsThenFixedThenTickThenRoutinesThenLateThenDestroysThenDraws()
    {
        var log = new List<string>();
        var input = new LoggingInput(log);
        using var engine = new Rondu.Platform.Loop.Engine(new LoggingBackend(log), input, new Rondu.Platform.Time.ManualTimeSource());
        var obj = engine.CreateObject("a");
        var rec = obj.AddComponent<Recorder>();
        var victimObj = engine.CreateObject("victim");
        victimObj.AddComponent<Victim>().Log = log;

        Assert.Equal(["awake", "enable"], rec.Log); // at once, when added to an active object
        rec.Log.Clear();

        // Merge the component's log into the shared one frame by frame.
        void Frame()
        {
            // Where both lists stood before the step, so that only the entries this frame adds are
            // joined.
            var before = rec.Log.Count;
            var mark = log.Count;
            engine.Step();
            // poll and draw were logged directly; interleave the component's entries between them.
            var own = rec.Log.GetRange(before, rec.Log.Count - before);
            // The step's first shared entry is the poll; the component's entries go after it and
            // the remaining shared ones last. In the second frame "poll, victim-destroyed, draw"
            // and "fixed, tick, routine, late" become the seven entries expected below.
            var merged = new List<string> { log[mark] };
            merged.AddRange(own);
            merged.AddRange(log.GetRange(mark + 1, log.Count - mark - 1));
            log.RemoveRange(mark, log.Count - mark);
            log.AddRange(merged);
        }

        Frame();
        // There is no plain "routine" yet: the routine started in this frame and is first resumed
        // in the next. The focus entry also belongs to this first frame only.
        Assert.Equal(["poll", "start", "routine:first", "focus:True", "fixed", "tick", "late", "draw"], log);

        log.Clear();
        rec.DestroyInTick = victimObj;
        Frame();
        // The destroy asked for during the tick happens after the late tick, before drawing.
        Assert.Equal(["poll", "fixed", "tick", "routine", "late", "victim-destroyed", "draw"], log);
        Assert.True(victimObj.IsDestroyed);

        log.Clear();
        input.Inner.SetMinimized(true);
        Frame();
        // Minimizing gives a pause entry ahead of the fixed step, and the frame still ticks and
        // draws.
        Assert.Equal(["poll", "pause:True", "fixed", "tick", "routine", "late", "draw"], log);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.5f)]     // a long stall still gets one fixed step, not thirty
    [InlineData(0.001f)]   // a very short frame still gets one
    public void ExactlyOneFixedStepPerFrameWhateverTheFrameTook(float delta)
    {
        using var t = new TestEngine();
        var rec = t.Object("a").AddComponent<Recorder>();
        for (var i = 0; i < 5; i++)
        {
            // Set before the step that is to use it. Five steps of 0.5 add up to 2.5 seconds and
            // must still log five fixed steps.
            t.Time.NextDelta = delta;
            t.Step();
        }
        Assert.Equal(5, rec.Log.Count(e => e == "fixed"));
        Assert.Equal(5, rec.Log.Count(e => e == "tick"));
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameAndReachesTheWholeSubtree()
    {
        using var t = new TestEngine();
        var parent = t.Object("parent");
        var child = t.Object("child", parent.Transform);
        var rec = child.AddComponent<Recorder>();
        // Lets the child start and its routine run, so that the running count of zero below means
        // the destroy ended it.
        t.Step();

        // Asked for between two steps, so the whole of the next frame still runs before the
        // objects go.
        SceneObject.Destroy(parent);
        Assert.False(parent.IsDestroyed);           // still there for the rest of the frame
        Assert.NotNull(parent.Transform.Find("child"));
        t.Step();

        Assert.True(parent.IsDestroyed);
        Assert.True(child.IsDestroyed);              // a pool holding the child can tell
        Assert.False(SceneObject.IsAlive(child));
        Assert.True(rec.IsDestroyed);
        // Looks from the first late tick on and keeps just these two kinds of entry, so the list
        // proves their order and that each came once.
        Assert.Equal(["disable", "destroy"], rec.Log.Skip(rec.Log.IndexOf("late")).Where(e => e is "disable" or "destroy"));
        Assert.Equal(0, t.Engine.Routines.RunningCount);
        var ticksAfter = rec.Log.Count;
        t.Step();
        Assert.Equal(ticksAfter, rec.Log.Count);     // no more callbacks
    }
}
