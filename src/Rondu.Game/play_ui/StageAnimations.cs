/*
 * Builds the stage's animator controllers in code: each public factory creates a new controller,
 * fills it with clips and returns it, so the factories can be called in any order. One-letter
 * helpers make single keys, and Swing and Bounce make evenly spaced runs of them. Actor and
 * Attacker collect a figure's keys in a Fig, whose Build ties them to the part paths, while the
 * other factories write to paths such as "Body" or "Caption" directly. Some controllers only hold
 * states to be picked by name; others also get transitions, often through Triggered, which names
 * state and trigger alike. The part paths and state names must match the scene objects and callers
 * that use them.
 */
using System.Globalization;
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// The stage's state machines. Figures are skeletons of parts ("Body" with "LegL", "LegR", "Torso", "ArmL", "ArmR",
/// "Head" below it) posed by tweens; every clip keys every part, so no pose leaks from one state into the next.
/// Song-clock clips are authored at 120 BPM: a beat is 0.5 s, a bar 2 s.
/// </summary>
public static class StageAnimations
{
    /// <summary>
    /// Rotation keys take degrees and ease in and out unless told otherwise; A and C, for alpha and
    /// colour, default to linear so that fades run evenly.
    /// </summary>
    private static Key<float> R(float t, float deg, Ease e = Ease.InOutQuad) => new(t, deg, e);
    private static Key<float> A(float t, float v, Ease e = Ease.Linear) => new(t, v, e);
    private static Key<Vector3> P(float t, float x, float y, Ease e = Ease.InOutQuad) => new(t, new Vector3(x, y, 0f), e);
    /// <summary>
    /// Scale keys hold z at 1, where P holds it at 0: a zero here would flatten the part's depth.
    /// </summary>
    private static Key<Vector3> S(float t, float x, float y, Ease e = Ease.InOutQuad) => new(t, new Vector3(x, y, 1f), e);
    private static Key<Color> C(float t, Color c, Ease e = Ease.Linear) => new(t, c, e);

    /// <summary>
    /// Limbs and head sit under this path, so moving, turning or scaling it carries the whole
    /// figure and a limb clip needs only its own local angle.
    /// </summary>
    public const string BodyPath = "Body";
    public const string LegL = "Body/LegL", LegR = "Body/LegR", Torso = "Body/Torso", ArmL = "Body/ArmL", ArmR = "Body/ArmR", Head = "Body/Head";

    /// <summary>The keys of one figure clip; parts left alone keep their rest pose.</summary>
    private sealed class Fig
    {
        /// <summary>
        /// Each default is a single key at time 0, which gives the part a steady value for the
        /// whole clip. An initializer replaces the array whole, so an overriding array brings its
        /// own key at 0.
        /// </summary>
        public Key<Vector3>[] Pos = [P(0, 0, 0)];
        public Key<float>[] Rot = [R(0, 0)];
        public Key<Vector3>[] Scl = [S(0, 1, 1)];
        /// <summary>
        /// The arms rest slightly apart, at −8 and 8 degrees. The poses in Actor begin and end on
        /// these same angles, so a change of one needs a change of the other.
        /// </summary>
        public Key<float>[] ArmLeft = [R(0, -8)];
        public Key<float>[] ArmRight = [R(0, 8)];
        public Key<float>[] LegLeft = [R(0, 0)];
        public Key<float>[] LegRight = [R(0, 0)];
        public Key<float>[] HeadRot = [R(0, 0)];
        public Key<Vector3>[] HeadScl = [S(0, 1, 1)];

        /// <summary>
        /// Ties all nine tracks, whether or not the clip changed them: body position, rotation and
        /// scale, the four limb angles, and head rotation and scale. A pose that raised an arm is
        /// thus undone by the next clip's rest key. The torso has no track here and moves only with
        /// the body.
        /// </summary>
        public AnimationClip Build(string name, float length, bool loop) => new AnimationClip(name, length, loop)
            .Position(BodyPath, Pos).Rotation(BodyPath, Rot).Scale(BodyPath, Scl)
            .Rotation(ArmL, ArmLeft).Rotation(ArmR, ArmRight).Rotation(LegL, LegLeft).Rotation(LegR, LegRight)
            .Rotation(Head, HeadRot).Scale(Head, HeadScl);
    }

    /// <summary>Keys for a value that swings between two values, <paramref name="count"/> half-swings over the length.</summary>
    private static Key<float>[] Swing(float length, int count, float a, float b)
    {
        // One key more than there are half-swings, as both ends are keyed. The count must be at
        // least 1, because it divides the length below.
        var keys = new Key<float>[count + 1];
        // Even keys hold a, odd ones b, so an even count ends where it began and loops without a
        // jump. Swing(1, 4, −60, −25) gives −60, −25, −60, −25, −60 at 0, 0.25, 0.5, 0.75 and 1 s.
        // Length is multiplied first, which keeps the division in floating point.
        for (int i = 0; i <= count; i++) keys[i] = R(length * i / count, i % 2 == 0 ? a : b);
        return keys;
    }

    /// <summary>
    /// Keys for a run of hops that also travels from x0 to x1 at an even pace. The height is the y
    /// of the top itself, not an amount added to low.
    /// </summary>
    private static Key<Vector3>[] Bounce(float length, int count, float x0, float x1, float height, float low = 0f)
    {
        // Two keys per hop, its ground and its top, plus the last landing; the count must be at
        // least 1.
        var keys = new Key<Vector3>[count * 2 + 1];
        for (int i = 0; i <= count * 2; i++)
        {
            // A walk of 1 s with 4 hops from −330 to 0 has nine keys, 0.125 s and 41.25 units
            // apart, with y going 0, 5, 0, 5 and so on down to 0.
            float t = length * i / (count * 2);
            float x = x0 + (x1 - x0) * i / (count * 2);
            keys[i] = P(t, x, i % 2 == 0 ? low : height, i % 2 == 0 ? Ease.OutQuad : Ease.InQuad);
        }
        return keys;
    }

    /// <summary>
    /// An actor's states: walk on and off (from the side it stands on), two idles, two go-go dances and three
    /// poses. <paramref name="side"/> is −1 for an actor on the left half of the stage, 1 on the right.
    /// </summary>
    public static AnimatorController Actor(float side, int style)
    {
        // No transitions are added in this method, so whoever plays the controller has to choose
        // each state by its name, including the return from a pose or a walk to an idle.
        var c = new AnimatorController();
        float swing = 14 + style % 3 * 4;
        const float walkLen = 1f;
        // Both the hops and the half-swings of the limbs use this count, so each leg swing falls
        // on one hop. Four steps in one second make two to a beat; keeping it even ends the swings
        // at their first angle.
        const int steps = 4;
        // An actor enters from its own side: −330 on the left, 330 on the right. Zero is its
        // standing place, since the keys are relative to it.
        float from = side * 330f;
        // Three kinds of calm idle, by the set's style: a sway, a clap on the beat, a step from foot to foot.
        var idle = (style % 3) switch
        {
            0 => new Fig
            {
                Pos = [P(0, 0, 0), P(0.5f, 0, -3), P(1f, 0, 0)],
                ArmLeft = Swing(1f, 2, -6, -6 - swing), ArmRight = Swing(1f, 2, 6 + swing, 6),
                HeadRot = Swing(1f, 2, -4, 4),
            },
            1 => new Fig
            {
                Pos = [P(0, 0, 0), P(0.25f, 0, -2), P(0.5f, 0, 0), P(0.75f, 0, -2), P(1f, 0, 0)],
                ArmLeft = Swing(1f, 4, -60, -25), ArmRight = Swing(1f, 4, 60, 25),
                HeadRot = Swing(1f, 2, 3, -3),
            },
            _ => new Fig
            {
                Pos = [P(0, -3, 0), P(0.25f, 0, 3), P(0.5f, 3, 0), P(0.75f, 0, 3), P(1f, -3, 0)],
                Rot = Swing(1f, 2, 3, -3),
                LegLeft = Swing(1f, 2, 0, -14), LegRight = Swing(1f, 2, 14, 0),
                ArmLeft = Swing(1f, 2, -15, -5), ArmRight = Swing(1f, 2, 5, 15),
                HeadRot = Swing(1f, 2, -5, 5),
            },
        };
        // The only state marked as default, so it is the calm idle that shows before anything is
        // chosen.
        c.AddState(UI_Actor.StateName_NormalIdle01_01, idle.Build(UI_Actor.StateName_NormalIdle01_01, 1f, true), isDefault: true);
        // The left arm starts at its low angle and the right at its high one, so they pump in
        // turn, one raise for each of the two hops.
        c.AddState(UI_Actor.StateName_NormalIdle01_02, new Fig
        {
            Pos = Bounce(1f, 2, 0, 0, 8),
            ArmLeft = Swing(1f, 2, -30, -150), ArmRight = Swing(1f, 2, 150, 30),
            LegLeft = Swing(1f, 2, 0, -10), LegRight = Swing(1f, 2, 10, 0),
            HeadRot = Swing(1f, 2, -6, 6),
        }.Build(UI_Actor.StateName_NormalIdle01_02, 1f, true));
        // One beat long, with one hop. The body is widest and flattest on landing, stretched at
        // 0.125 s on the way up and back to its own shape at the top; the last scale key repeats
        // the first to close the loop.
        c.AddState(UI_Actor.StateName_GogoIdle01_01, new Fig
        {
            Pos = Bounce(0.5f, 1, 0, 0, 16),
            ArmLeft = Swing(0.5f, 2, -140, -170), ArmRight = Swing(0.5f, 2, 170, 140),
            LegLeft = Swing(0.5f, 2, -15, 5), LegRight = Swing(0.5f, 2, 15, -5),
            Scl = [S(0, 1.05f, 0.94f), S(0.125f, 0.96f, 1.06f), S(0.25f, 1, 1), S(0.5f, 1.05f, 0.94f)],
        }.Build(UI_Actor.StateName_GogoIdle01_01, 0.5f, true));
        c.AddState(UI_Actor.StateName_GogoIdle01_02, new Fig
        {
            Pos = Bounce(0.5f, 1, 0, 0, 24),
            Rot = Swing(1f, 2, -10, 10),
            ArmLeft = Swing(0.5f, 2, -100, -175), ArmRight = Swing(0.5f, 2, 175, 100),
            LegLeft = Swing(0.5f, 2, -30, 0), LegRight = Swing(0.5f, 2, 0, 30),
            HeadRot = Swing(0.5f, 2, 8, -8),
        }.Build(UI_Actor.StateName_GogoIdle01_02, 1f, true));

        // Walking: legs and arms swing in opposition while the body bobs along from the wings.
        var walk = new Fig
        {
            Pos = Bounce(walkLen, steps, from, 0, 5),
            ArmLeft = Swing(walkLen, steps, 25, -25), ArmRight = Swing(walkLen, steps, -25, 25),
            LegLeft = Swing(walkLen, steps, -28, 28), LegRight = Swing(walkLen, steps, 28, -28),
            Scl = [S(0, -side, 1), S(walkLen * 0.8f, -side, 1, Ease.Step), S(walkLen, 1, 1)],
        };
        // A positive x scale goes with movement to the right. With −side the left actor keeps 1
        // and the right one is mirrored to −1, so both face the way they walk; the scale is back
        // at 1 by the end, ready for the unmirrored idles.
        c.AddState(UI_Actor.StateName_Appear, walk.Build(UI_Actor.StateName_Appear, walkLen, false));
        var leave = new Fig
        {
            Pos = Bounce(walkLen, steps, 0, side * 340f, 5),
            ArmLeft = Swing(walkLen, steps, 25, -25), ArmRight = Swing(walkLen, steps, -25, 25),
            LegLeft = Swing(walkLen, steps, -28, 28), LegRight = Swing(walkLen, steps, 28, -28),
            Scl = [S(0, 1, 1), S(0.1f, side, 1, Ease.Step), S(walkLen, side, 1)],
            HeadRot = [R(0, 0), R(0.2f, side * 10), R(walkLen, 0)],
        };
        // Uses side instead of −side for the scale, because the travel is now outward: the left
        // actor turns to −1 as it goes to −340. The clip doesn't loop and ends out at that place.
        c.AddState(UI_Actor.StateName_Exit, leave.Build(UI_Actor.StateName_Exit, walkLen, false));

        // Poses: a bar long each, played once from the cue.
        c.AddState(UI_Actor.PoseName(1), new Fig
        {
            Pos = [P(0, 0, 0), P(0.15f, 0, -10), P(0.4f, 0, 40, Ease.OutQuad), P(0.7f, 0, 0, Ease.InQuad), P(2f, 0, 0)],
            ArmLeft = [R(0, -8), R(0.3f, -155), R(1.6f, -155), R(2f, -8)],
            ArmRight = [R(0, 8), R(0.3f, 155), R(1.6f, 155), R(2f, 8)],
            LegLeft = [R(0, 0), R(0.4f, -20), R(0.7f, 0)], LegRight = [R(0, 0), R(0.4f, 20), R(0.7f, 0)],
            HeadRot = [R(0, 0), R(0.5f, 0), R(0.8f, -10), R(1.2f, 10), R(1.6f, 0)],
        }.Build(UI_Actor.PoseName(1), 2f, false));
        // A hop with one full turn, then a point outward. The turn stays at ±360 up to the end,
        // which looks the same as 0; a last key of 0 would spin the figure back. On the left the
        // left arm goes to −100 and the right only to 20; on the right it is −20 and 100.
        c.AddState(UI_Actor.PoseName(2), new Fig
        {
            Pos = [P(0, 0, 0), P(0.25f, 0, 30, Ease.OutQuad), P(0.5f, 0, 0, Ease.InQuad), P(2f, 0, 0)],
            Rot = [R(0, 0, Ease.Linear), R(0.5f, -side * 360, Ease.Linear), R(2f, -side * 360)],
            ArmLeft = [R(0, -8), R(0.5f, -90), R(0.7f, side < 0 ? -100 : -20), R(1.7f, side < 0 ? -100 : -20), R(2f, -8)],
            ArmRight = [R(0, 8), R(0.5f, 90), R(0.7f, side < 0 ? 20 : 100), R(1.7f, side < 0 ? 20 : 100), R(2f, 8)],
            LegLeft = [R(0, 0), R(0.6f, -12), R(1.7f, -12), R(2f, 0)], LegRight = [R(0, 0), R(2f, 0)],
        }.Build(UI_Actor.PoseName(2), 2f, false));
        // Crouch, leap, land, settle: the body sinks to −14 while squashed, peaks at 60, lands at
        // 0.95 s and dips once more at 1.1 s. The scale keys follow these times, so a shift in one
        // row needs the same shift in the other.
        c.AddState(UI_Actor.PoseName(3), new Fig
        {
            Pos = [P(0, 0, 0), P(0.3f, 0, -14), P(0.6f, 0, 60, Ease.OutQuad), P(0.95f, 0, 0, Ease.InQuad), P(1.1f, 0, -6), P(1.3f, 0, 0), P(2f, 0, 0)],
            Scl = [S(0, 1, 1), S(0.3f, 1.12f, 0.85f), S(0.5f, 0.92f, 1.1f), S(0.95f, 1, 1), S(1.1f, 1.1f, 0.9f), S(1.3f, 1, 1)],
            ArmLeft = [R(0, -8), R(0.3f, 20), R(0.6f, -120), R(0.95f, -100), R(1.8f, -100), R(2f, -8)],
            ArmRight = [R(0, 8), R(0.3f, -20), R(0.6f, 120), R(0.95f, 100), R(1.8f, 100), R(2f, 8)],
            LegLeft = [R(0, 0), R(0.6f, -35), R(0.95f, 0)], LegRight = [R(0, 0), R(0.6f, 35), R(0.95f, 0)],
            HeadScl = [S(0, 1, 1), S(0.6f, 1.15f, 1.15f), S(1f, 1, 1)],
        }.Build(UI_Actor.PoseName(3), 2f, false));
        return c;
    }

    /// <summary>The go-go flames at the sides of the stage: none, then a two-shape flicker.</summary>
    public static AnimatorController GogoFire(Sprite a, Sprite b)
    {
        var c = new AnimatorController();
        string[] fires = ["FireL", "FireR"];
        var none = new AnimationClip(UI_ActorController.TriggerNone, 0.1f, true);
        // Both flames are keyed to zero alpha, as the fire state leaves them nearly opaque and
        // this state has to put them out itself.
        foreach (var f in fires) none.Alpha(f, A(0, 0));
        // The pictures swap every 0.1 s, twice through in the 0.4 s loop, while alpha and scale
        // make one slow pulse whose last keys equal the first.
        var fire = new AnimationClip(UI_ActorController.TriggerGogoFire, 0.4f, true);
        foreach (var f in fires)
            fire.Alpha(f, A(0, 0.95f), A(0.2f, 0.75f), A(0.4f, 0.95f))
                .Sprite(f, new Key<Sprite>(0, a), new Key<Sprite>(0.1f, b), new Key<Sprite>(0.2f, a), new Key<Sprite>(0.3f, b))
                .Scale(f, S(0, 1, 1), S(0.2f, 1.08f, 1.15f), S(0.4f, 1, 1));
        c.AddState(UI_ActorController.TriggerNone, none, isDefault: true);
        c.AddState(UI_ActorController.TriggerGogoFire, fire);
        // State and trigger share a name, so either state can be reached from any other by setting
        // its name as trigger.
        c.AddAnyStateTransition(UI_ActorController.TriggerNone, UI_ActorController.TriggerNone);
        c.AddAnyStateTransition(UI_ActorController.TriggerGogoFire, UI_ActorController.TriggerGogoFire);
        return c;
    }

    /// <summary>Spotlights that fade in when the song starts and then sweep the stage.</summary>
    public static AnimatorController Lights()
    {
        var c = new AnimatorController();
        string[] beams = ["BeamL", "BeamR"];
        var idle = new AnimationClip("Idle", 0.1f, true);
        foreach (var b in beams) idle.Alpha(b, A(0, 0));
        // Ends at alpha 0.8 and at angles of −20 and 20, exactly the first keys of the sweep;
        // change them together or the beams will jump at the handover.
        var appear = new AnimationClip(UI_ActorController.TriggerAppear, 1.2f)
            .Alpha("BeamL", A(0, 0), A(1.2f, 0.8f)).Alpha("BeamR", A(0, 0), A(1.2f, 0.8f))
            .Rotation("BeamL", R(0, -40), R(1.2f, -20)).Rotation("BeamR", R(0, 40), R(1.2f, 20));
        // The beams mirror each other and cross at 2 s, at 25 and −25 degrees, dimming a little
        // there before they return to their first keys.
        var sweep = new AnimationClip("Sweep", 4f, true)
            .Alpha("BeamL", A(0, 0.8f), A(2f, 0.55f), A(4f, 0.8f)).Alpha("BeamR", A(0, 0.8f), A(2f, 0.55f), A(4f, 0.8f))
            .Rotation("BeamL", R(0, -20), R(2f, 25), R(4f, -20)).Rotation("BeamR", R(0, 20), R(2f, -25), R(4f, 20));
        c.AddState("Idle", idle, isDefault: true);
        c.AddState(UI_ActorController.TriggerAppear, appear);
        c.AddState("Sweep", sweep);
        c.AddAnyStateTransition(UI_ActorController.TriggerAppear, UI_ActorController.TriggerAppear);
        // The sweep has no trigger of its own: it is entered only from the finished fade-in.
        // Nothing set up here leads back to the dark idle.
        c.AddTransition(UI_ActorController.TriggerAppear, "Sweep", exitTime: 1f);
        return c;
    }

    /// <summary>The crowd's cheer for each song, in step with the bars: the two rows (resting at their places) bob in turn.</summary>
    public static AnimatorController Audience(Vector2 front, Vector2 back)
    {
        var c = new AnimatorController();
        // Builds one looping state for each of fifteen songs, "Music01" to "Music15"; a further
        // song needs the bound raised.
        for (int song = 0; song < 15; song++)
        {
            string name = string.Format(CultureInfo.InvariantCulture, "Music{0:D2}", song + 1);
            // Songs at an even index bob once in 1 s, the others once in 0.5 s, which is two beats
            // and one beat at the authored tempo.
            float len = song % 2 == 0 ? 1f : 0.5f;
            // The remainder is taken before the product, so the lift runs through 8, 11, 14 and 17
            // units and then starts again.
            float lift = 8 + song % 4 * 3;
            // The front row starts low and the back row high, and they trade places at half
            // length. The keys include each row's resting place, since a key sets the position and
            // isn't added to it.
            var clip = new AnimationClip(name, len, true)
                .Position("", P(0, 0, 0))
                .Position("Front", P(0, front.X, front.Y), P(len / 2, front.X, front.Y + lift), P(len, front.X, front.Y))
                .Position("Back", P(0, back.X, back.Y + lift), P(len / 2, back.X, back.Y), P(len, back.X, back.Y + lift))
                .Rotation("Front", R(0, -1.5f), R(len / 2, 1.5f), R(len, -1.5f));
            c.AddState(name, clip, isDefault: song == 0);
        }
        return c;
    }

    /// <summary>The dark figure's eleven states and the 3/4 forms of its loops.</summary>
    public static AnimatorController Yami(Sprite calm, Sprite glad, Sprite sad)
    {
        var c = new AnimatorController();
        var gold = new Color(1f, 0.9f, 0.45f);
        var pale = new Color(0.6f, 0.65f, 0.9f);
        // Each state sets its own face and tint with one key at time 0, so an expression or colour
        // is replaced at every change of state. No transitions are added, and the caller picks
        // states by name.
        void Add(string name, float len, bool loop, Key<Vector3>[] pos, Key<float>[] rot, Key<Vector3>[] scale, Sprite face, Color tint)
        {
            // A name that is already present keeps its first clip; a second Add under it does
            // nothing.
            if (c.GetState(name) is not null) return;
            c.AddState(name, new AnimationClip(name, len, loop)
                .Position("Body", pos).Rotation("Body", rot).Scale("Body", scale)
                .Sprite("Body/Face", new Key<Sprite>(0, face)).Color("Body", C(0, tint)));
        }
        foreach (var (suffix, bar) in new[] { ("", 2f), ("_3", 1.5f) })
        {
            // Comes to 0.5 s both times, 2 / 4 and 1.5 / 3. Loops of two beats therefore last 1 s
            // in either form, and only those measured by the bar differ, 2 s against 1.5 s.
            float beat = bar / (suffix.Length == 0 ? 4 : 3);
            Add("YamiDefault" + suffix, bar, true, [P(0, 0, 0), P(bar / 2, 0, 6), P(bar, 0, 0)], Swing(bar, 2, -5, 5), [S(0, 1, 1), S(bar / 2, 1.04f, 0.97f), S(bar, 1, 1)], calm, Color.White);
            Add("YamiGogoNormalLoop" + suffix, beat * 2, true, Bounce(beat * 2, 2, 0, 0, 12), Swing(beat * 2, 2, -10, 10), [S(0, 1, 1)], glad, Color.White);
            // The whole loop stays below the resting height and flattened, moving between −6 and
            // −10, so the figure looks slumped even at its highest.
            Add("YamiMissNormal" + suffix, bar, true, [P(0, 0, -6), P(bar / 2, 0, -10), P(bar, 0, -6)], Swing(bar, 2, -2, 2), [S(0, 1.05f, 0.9f), S(bar / 2, 1.08f, 0.86f), S(bar, 1.05f, 0.9f)], sad, new Color(0.7f, 0.7f, 0.8f));
            Add("YamiMaxLoop" + suffix, beat * 2, true, Bounce(beat * 2, 2, 0, 0, 10), [R(0, 0)], [S(0, 1.1f, 1.1f), S(beat, 1.16f, 1.05f), S(beat * 2, 1.1f, 1.1f)], glad, gold);
            Add("YamiGogoMaxLoop" + suffix, beat * 2, true, Bounce(beat * 2, 2, 0, 0, 18), Swing(beat * 2, 2, -15, 15), [S(0, 1.15f, 1.15f)], glad, gold);
            Add("YamiMaxFailLoop" + suffix, bar, true, [P(0, 0, -4), P(bar / 2, 0, -8), P(bar, 0, -4)], Swing(bar, 2, -3, 3), [S(0, 0.92f, 0.92f)], sad, pale);
        }
        Add("YamiCombo", 0.5f, false, [P(0, 0, 0), P(0.2f, 0, 24, Ease.OutQuad), P(0.5f, 0, 0, Ease.InQuad)], [R(0, 0), R(0.5f, 0)], [S(0, 1, 1), S(0.1f, 1.2f, 0.85f), S(0.3f, 0.9f, 1.15f), S(0.5f, 1, 1)], glad, Color.White);
        Add("YamiGogoNormal", 0.5f, false, [P(0, 0, 0), P(0.25f, 0, 20), P(0.5f, 0, 0)], [R(0, 0, Ease.Linear), R(0.5f, 360)], [S(0, 1, 1)], glad, Color.White);
        // Ends at height 0 and scale 1.1, where "YamiMaxLoop" begins, so the loop can follow
        // without a jump in place or size.
        Add("YamiMax", 1f, false, [P(0, 0, 0), P(0.3f, 0, 36, Ease.OutQuad), P(0.6f, 0, 0, Ease.InQuad), P(1f, 0, 0)], [R(0, 0), R(0.6f, 0)], [S(0, 1, 1), S(0.3f, 1.3f, 1.3f), S(1f, 1.1f, 1.1f)], glad, gold);
        // Turns once the opposite way to "YamiGogoNormal" and holds 1.15 throughout, the same
        // scale as the loop for this mood.
        Add("YamiGogoMax", 0.5f, false, [P(0, 0, 0), P(0.25f, 0, 30), P(0.5f, 0, 0)], [R(0, 0, Ease.Linear), R(0.5f, -360)], [S(0, 1.15f, 1.15f)], glad, gold);
        // Shrinks from the enlarged 1.1 to 0.92 and sinks to −4, the height and scale at which
        // "YamiMaxFailLoop" starts.
        Add("YamiMaxFail", 1f, false, [P(0, 0, 0), P(1f, 0, -4)], [R(0, 0), R(0.2f, -12), R(0.4f, 12), R(0.6f, 0)], [S(0, 1.1f, 1.1f), S(1f, 0.92f, 0.92f)], sad, pale);
        return c;
    }

    /// <summary>
    /// Tamasii hands its picture callback an index into this table, not the colour; WispHue turns
    /// that index into the colour. Both wrap by the table's length, so entries can be added without
    /// touching either.
    /// </summary>
    private static readonly uint[] WispHues = [0xFFD23A, 0xFF7A5A, 0x5AE0A0, 0x9A8AFF, 0x5AC8FF, 0xFF8AD8];

    /// <summary>
    /// The spirits of one song: its variants (each rising along its own path) and the three miss spirits.
    /// Each flickers between two shapes as it flies.
    /// </summary>
    public static AnimatorController Tamasii(int musicId, Func<int, bool, Sprite> wisp, Sprite fail)
    {
        var c = new AnimatorController();
        // An id outside the table leaves start and end both at 0, so the variant loop is skipped.
        // The controller then holds just the miss spirits, and no state is marked as default.
        int start = musicId >= 0 && musicId < UI_Tamasii.VariantCounts.Length ? TamasiiRange.Start(musicId) : 0;
        int end = musicId >= 0 && musicId < UI_Tamasii.VariantCounts.Length ? TamasiiRange.End(musicId) : 0;
        for (int type = start; type < end; type++)
        {
            // The variant's number within its song. Everything below is computed from it, so the
            // same variant flies the same way in every song.
            int v = type - start;
            var a = wisp(v % WispHues.Length, false);
            var b = wisp(v % WispHues.Length, true);
            float len = 0.8f + v % 3 * 0.1f;
            // Spreads the end points: the product wraps at 160 before 120 is added, so variant 6
            // gives 180 % 160 = 20 and a reach of 140. Reach stays within 120 to 270 and height,
            // made the same way with 90, within 170 to 259.
            float reach = 120 + v * 30 % 160;
            float height = 170 + v * 23 % 90;
            // Added to x at 35% of the flight and taken away at 70%, which bends the path into an
            // S; odd variants bend the other way. Variant 0, with reach 120 and height 170, passes
            // (66, 85) and (54, 144.5) before it ends at (120, 170).
            float wiggle = v % 2 == 0 ? 30 : -30;
            // Key times are shares of the length, so the flicker and fade keep their proportions
            // at 0.8, 0.9 or 1 s. Every third variant flies upright; the others turn by 60
            // degrees, in the direction of their wiggle.
            var clip = new AnimationClip(UI_Tamasii.TypeStrings[type], len)
                .Position("Body", P(0, 0, 0, Ease.OutQuad), P(len * 0.35f, reach * 0.3f + wiggle, height * 0.5f), P(len * 0.7f, reach * 0.7f - wiggle, height * 0.85f), P(len, reach, height))
                .Alpha("Body", A(0, 1), A(len * 0.7f, 0.9f), A(len, 0))
                .Scale("Body", S(0, 0.5f, 0.5f), S(len * 0.3f, 1.15f, 1.15f), S(len, 0.6f, 0.6f))
                .Rotation("Body", R(0, 0, Ease.Linear), R(len, v % 3 == 0 ? 0 : wiggle * 2, Ease.Linear))
                .Sprite("Body", new Key<Sprite>(0, a), new Key<Sprite>(len * 0.15f, b), new Key<Sprite>(len * 0.3f, a), new Key<Sprite>(len * 0.45f, b), new Key<Sprite>(len * 0.6f, a), new Key<Sprite>(len * 0.75f, b));
            c.AddState(clip.Name, clip, isDefault: type == start);
        }
        for (int f = 0; f < UI_Tamasii.FailCount; f++)
        {
            // The three miss spirits sink to the left, straight down and to the right, at −40, 0
            // and 40, and turn by 180, 90 and 0 degrees on the way.
            float drift = (f - 1) * 40;
            var clip = new AnimationClip(UI_Tamasii.TypeStrings[TamasiiRange.FailStart + f], 0.7f)
                .Position("Body", P(0, 0, 0), P(0.35f, drift * 0.5f, -25), P(0.7f, drift, -60))
                .Alpha("Body", A(0, 0.8f), A(0.7f, 0))
                .Scale("Body", S(0, 0.9f, 0.9f), S(0.7f, 0.5f, 0.7f))
                .Rotation("Body", R(0, 0), R(0.7f, 180 - f * 90))
                .Sprite("Body", new Key<Sprite>(0, fail));
            c.AddState(clip.Name, clip);
        }
        return c;
    }

    /// <summary>
    /// Indexes past the end wrap around; a negative one stays negative after the remainder and
    /// throws.
    /// </summary>
    public static uint WispHue(int index) => WispHues[index % WispHues.Length];

    // ---- wall-time actors of the boss and ending stages ----

    private static void Triggered(AnimatorController c, string name, AnimationClip clip, bool isDefault = false)
    {
        // Adds a state and lets the trigger of the same name enter it from any state, so callers
        // need to know just one string for each clip.
        c.AddState(name, clip, isDefault);
        c.AddAnyStateTransition(name, name);
    }

    /// <summary>
    /// The player's character: walks on, stands ready, and strikes in three variants to either side, as single
    /// hits and as quick drumroll jabs; the ending adds its cheer, its slump and its farewell.
    /// </summary>
    public static AnimatorController Attacker(bool ending)
    {
        var c = new AnimatorController();
        // This stance, with arms near −30 and 60 and legs at ±10, is where the strikes below start
        // and end; shift them together. No strike gets a transition back, so a return to idle
        // takes its own trigger.
        Triggered(c, UI_ActorControllerWithBoss.TriggerIdle01, AttackerClip(UI_ActorControllerWithBoss.TriggerIdle01, 1f, true, new Fig
        {
            Pos = [P(0, 0, 0), P(0.5f, 0, -3), P(1f, 0, 0)],
            ArmLeft = Swing(1f, 2, -30, -40), ArmRight = Swing(1f, 2, 60, 70),
            LegLeft = [R(0, -10)], LegRight = [R(0, 10)],
        }, slash: 0f), isDefault: true);
        // The same gait as the stage actors' walk but without mirroring, as this figure comes in
        // from the left, from −300 to 0.
        Triggered(c, UI_ActorController.TriggerAppear, AttackerClip(UI_ActorController.TriggerAppear, 1f, false, new Fig
        {
            Pos = Bounce(1f, 4, -300, 0, 5),
            ArmLeft = Swing(1f, 4, 25, -25), ArmRight = Swing(1f, 4, -25, 25),
            LegLeft = Swing(1f, 4, -28, 28), LegRight = Swing(1f, 4, 28, -28),
        }, slash: 0f));
        // Three variants on two sides, each as a hit and as a jab, make twelve states. A higher k
        // lunges further: 30, 45 and 60 units.
        for (int k = 0; k < 3; k++)
        {
            foreach (bool left in new[] { true, false })
            {
                string side = left ? "L" : "R";
                float lunge = 30 + k * 15;
                // The striking arm: the left arm for the left-hand strikes, the right for the others.
                float up = left ? -150 : 150, down = left ? -20 : 20;
                // The striking arm is raised by 0.05 s and swung down by 0.12 s, with the lunge at
                // its furthest in between at 0.08 s. The other arm holds its stance angle. Both
                // sides lunge to the right, as only the arm differs.
                var hit = new Fig
                {
                    Pos = [P(0, 0, 0), P(0.08f, lunge, 6 + k * 6, Ease.OutQuad), P(0.3f, 0, 0)],
                    Rot = [R(0, 0), R(0.08f, -8 - k * 4), R(0.3f, 0)],
                    ArmLeft = left ? [R(0, -30), R(0.05f, up), R(0.12f, down), R(0.3f, -30)] : [R(0, -30), R(0.3f, -30)],
                    ArmRight = left ? [R(0, 60), R(0.3f, 60)] : [R(0, 60), R(0.05f, up), R(0.12f, down), R(0.3f, 60)],
                    LegLeft = [R(0, -10), R(0.08f, -30), R(0.3f, -10)], LegRight = [R(0, 10), R(0.08f, 25), R(0.3f, 10)],
                };
                // Gives "HitL01_01" to "HitR01_03"; callers set these exact strings as triggers,
                // so the format is a contract.
                string hitName = $"Hit{side}01_0{k + 1}";
                Triggered(c, hitName, AttackerClip(hitName, 0.3f, false, hit, slash: 1f, slashFlip: !left, slashTurn: k * 35));
                // A shorter, flatter strike for fast repeats: 0.18 s in place of 0.3, 0.6 of the
                // lunge (18, 27 or 36 units), and an arm that goes out to 95 degrees without the
                // downward swing.
                var jab = new Fig
                {
                    Pos = [P(0, 0, 0), P(0.05f, lunge * 0.6f, 2), P(0.18f, 0, 0)],
                    ArmLeft = left ? [R(0, -30), R(0.05f, -95), R(0.18f, -30)] : [R(0, -30), R(0.18f, -30)],
                    ArmRight = left ? [R(0, 60), R(0.18f, 60)] : [R(0, 60), R(0.05f, 95), R(0.18f, 60)],
                    LegLeft = [R(0, -10)], LegRight = [R(0, 10)],
                };
                string jabName = $"Renda{side}01_0{k + 1}";
                Triggered(c, jabName, AttackerClip(jabName, 0.18f, false, jab, slash: 0.7f, slashFlip: !left, slashTurn: 90 + k * 40));
            }
        }
        // These three states and their triggers exist only in a controller made with ending set.
        if (ending)
        {
            Triggered(c, UI_ActorControllerEnding.TriggerRendaSuccess, AttackerClip(UI_ActorControllerEnding.TriggerRendaSuccess, 0.8f, false, new Fig
            {
                Pos = [P(0, 0, 0), P(0.3f, 0, 40, Ease.OutQuad), P(0.6f, 0, 0, Ease.InQuad), P(0.8f, 0, 0)],
                ArmLeft = [R(0, -30), R(0.3f, -160), R(0.8f, -30)], ArmRight = [R(0, 60), R(0.3f, 160), R(0.8f, 60)],
            }, slash: 0f));
            Triggered(c, UI_ActorControllerEnding.TriggerRendaFailure, AttackerClip(UI_ActorControllerEnding.TriggerRendaFailure, 0.8f, false, new Fig
            {
                Pos = [P(0, 0, 0), P(0.3f, 0, -10), P(0.8f, 0, 0)],
                Scl = [S(0, 1, 1), S(0.3f, 1.1f, 0.85f), S(0.8f, 1, 1)],
                HeadRot = [R(0, 0), R(0.3f, -20), R(0.8f, 0)],
                ArmLeft = [R(0, -30), R(0.3f, -5), R(0.8f, -30)], ArmRight = [R(0, 60), R(0.3f, 5), R(0.8f, 60)],
            }, slash: 0f));
            // Steps 120 units to the right in the first second and stays there, waving the right
            // arm between 120 and 160 degrees. It is meant as a last clip, since it doesn't come
            // back to 0.
            Triggered(c, UI_ActorControllerEnding.TriggerMusicEnd, AttackerClip(UI_ActorControllerEnding.TriggerMusicEnd, 3f, false, new Fig
            {
                Pos = [P(0, 0, 0), P(1f, 120, 0), P(3f, 120, 0)],
                ArmLeft = [R(0, -30), R(3f, -20)],
                ArmRight = [R(0, 60), R(1f, 150), R(1.3f, 120), R(1.6f, 160), R(1.9f, 120), R(2.2f, 160), R(3f, 150)],
                HeadRot = [R(0, 0), R(1f, 8), R(3f, 8)],
            }, slash: 0f));
        }
        return c;
    }

    private static AnimationClip AttackerClip(string name, float len, bool loop, Fig fig, float slash, bool slashFlip = false, float slashTurn = 0)
    {
        var clip = fig.Build(name, len, loop);
        // A clip without a slash still keys it invisible: a strike can be cut off while its slash
        // is showing, and this puts it out.
        if (slash <= 0f) return clip.Alpha("Slash", A(0, 0));
        // Mirrors the slash through a negative x scale; y keeps its sign, so the arc is flipped
        // sideways only.
        float flip = slashFlip ? -1 : 1;
        // The slash is brightest at a fifth of the clip, 0.06 s into a hit and 0.036 s into a jab,
        // then fades to nothing by the end while it grows and turns 30 degrees further.
        return clip.Alpha("Slash", A(0, 0), A(len * 0.2f, slash), A(len, 0))
            .Scale("Slash", S(0, 0.6f * flip, 0.6f), S(len * 0.4f, 1.1f * flip, 1.1f), S(len, 1.2f * flip, 1.2f))
            .Rotation("Slash", R(0, slashTurn), R(len, slashTurn + 30));
    }

    /// <summary>
    /// A boss: rises into view, breathes, flinches (per side on the practice fight, per form otherwise), changes
    /// into its over-drive form (red, with an aura) and its break form (cracked and pale), and dies.
    /// </summary>
    public static AnimatorController Boss(string appearSound, string overDriveSound, string breakSound, string deadSound)
    {
        var c = new AnimatorController();
        var normal = Color.White;
        var over = new Color(1f, 0.6f, 0.55f);
        var broken = new Color(0.7f, 0.78f, 0.95f);
        var flash = new Color(1f, 1f, 1f, 1f);
        // The index is the boss's mode, used by the idles and flinches below: 0 normal, 1
        // over-drive, 2 break.
        Color[] forms = [normal, over, broken];

        // Keys the same set of tracks in every boss clip, so aura, cracks and claws of one form
        // cannot linger in another. The tint goes to torso and claws separately, not to the body;
        // claws left out rest at −10 and 10.
        AnimationClip Clip(string name, float len, bool loop, Key<Vector3>[] pos, Key<float>[] rot, Key<Vector3>[] scale, Key<Color>[] color,
            Key<float>[] aura, Key<float>[] cracks, Key<float>[]? clawL = null, Key<float>[]? clawR = null) =>
            new AnimationClip(name, len, loop)
                .Position("Body", pos).Rotation("Body", rot).Scale("Body", scale)
                .Color("Body/Torso", color).Color("Body/ClawL", color).Color("Body/ClawR", color)
                .Alpha("Body/Aura", aura).Alpha("Body/Cracks", cracks)
                .Rotation("Body/ClawL", clawL ?? [R(0, -10)]).Rotation("Body/ClawR", clawR ?? [R(0, 10)]);

        var still = new[] { R(0, 0) };
        // Rises from 160 below, overshoots to 20 and settles. The tint starts fully transparent
        // and is opaque by 0.5 s, and the claws stay spread at 60 degrees until the body has
        // nearly landed, closing to their rest angle last.
        Triggered(c, UI_ActorController.TriggerAppear, Clip(UI_ActorController.TriggerAppear, 1.2f, false,
            [P(0, 0, -160, Ease.OutQuad), P(0.7f, 0, 20), P(0.9f, 0, -6), P(1.2f, 0, 0)], still,
            [S(0, 0.6f, 0.6f), S(0.7f, 1.1f, 1.1f), S(1.2f, 1, 1)], [C(0, new Color(1, 1, 1, 0)), C(0.5f, normal)],
            [A(0, 0)], [A(0, 0)], [R(0, -60), R(0.9f, -60), R(1.2f, -10)], [R(0, 60), R(0.9f, 60), R(1.2f, 10)])
            .Event(0.05f, appearSound));
        string[] idles = ["NormalIdle01_01", "NormalIdle01_02", "NormalIdle01_03"];
        float[] idleLen = [1.6f, 0.8f, 2f];
        for (int m = 0; m < 3; m++)
        {
            float len = idleLen[m];
            // The aura pulses in the over-drive idle alone, and the cracks show in the break idle
            // alone; the others key them to zero explicitly.
            var aura = m == 1 ? new[] { A(0, 0.6f), A(len / 2, 1f), A(len, 0.6f) } : [A(0, 0)];
            var cracks = m == 2 ? new[] { A(0, 1f) } : [A(0, 0)];
            // The break idle leans at −6 to −3 degrees and the over-drive one holds its claws
            // wide, from 40 to 55. Only the first idle is the default.
            Triggered(c, idles[m], Clip(idles[m], len, true,
                [P(0, 0, 0), P(len / 2, 0, m == 1 ? 8 : 4), P(len, 0, 0)], m == 2 ? [R(0, -6), R(len / 2, -3), R(len, -6)] : still,
                [S(0, 1, 1), S(len / 2, 1.02f, 1.05f), S(len, 1, 1)], [C(0, forms[m])], aura, cracks,
                m == 1 ? [R(0, -40), R(len / 2, -55), R(len, -40)] : Swing(len, 2, -5, -15),
                m == 1 ? [R(0, 40), R(len / 2, 55), R(len, 40)] : Swing(len, 2, 15, 5)), isDefault: m == 0);
        }
        // One flinch per form, "Damage01_01" to "Damage01_03", each fading back to that form's own
        // tint so that the hit doesn't seem to change the form.
        for (int m = 0; m < 3; m++)
        {
            string name = $"Damage01_0{m + 1}";
            Triggered(c, name, DamageClip(name, forms[m], m, 12, Clip));
        }
        // Flinches per side, in the normal form only, with a push of 10, 16 and 22. The sign is
        // the direction: L variants are thrown to the right, R variants to the left.
        for (int v = 0; v < 3; v++)
        {
            Triggered(c, $"DamageL0{v + 1}_01", DamageClip($"DamageL0{v + 1}_01", normal, 0, 10 + v * 6, Clip));
            Triggered(c, $"DamageR0{v + 1}_01", DamageClip($"DamageR0{v + 1}_01", normal, 0, -(10 + v * 6), Clip));
        }
        // Ends in the over-drive tint with claws at 40 degrees, the first angle of that form's
        // idle, so the idle can take over smoothly.
        Triggered(c, UI_ActorControllerWithBoss.TriggerChange01, Clip(UI_ActorControllerWithBoss.TriggerChange01, 1.2f, false,
            [P(0, 0, 0), P(0.3f, 0, 20), P(1.2f, 0, 0)], [R(0, 0), R(0.1f, -4), R(0.2f, 4), R(0.3f, 0)],
            [S(0, 1, 1), S(0.3f, 1.25f, 1.25f), S(0.6f, 1.05f, 1.05f), S(1.2f, 1, 1)],
            [C(0, normal), C(0.2f, flash), C(0.5f, over), C(1.2f, over)], [A(0, 0), A(0.3f, 1), A(1.2f, 0.7f)], [A(0, 0)],
            [R(0, -10), R(0.3f, -80), R(1.2f, -40)], [R(0, 10), R(0.3f, 80), R(1.2f, 40)]).Event(0.05f, overDriveSound));
        // Begins in the over-drive tint with the aura lit, so it is made to follow that form. It
        // shakes, loses the aura, gains the cracks and stops at −6 degrees, where the break idle
        // starts.
        Triggered(c, UI_ActorControllerWithBoss.TriggerChange02, Clip(UI_ActorControllerWithBoss.TriggerChange02, 1.2f, false,
            [P(0, 0, 0), P(0.1f, -10, 0), P(0.2f, 10, 0), P(0.3f, -10, 0), P(0.4f, 10, 0), P(0.5f, 0, -10), P(1.2f, 0, 0)],
            [R(0, 0), R(0.5f, -8), R(1.2f, -6)], [S(0, 1, 1), S(0.5f, 0.9f, 0.9f), S(1.2f, 1, 1)],
            [C(0, over), C(0.3f, flash), C(0.6f, broken)], [A(0, 0.8f), A(0.4f, 0)], [A(0, 0), A(0.4f, 1)]).Event(0.05f, breakSound));
        // Starts with the cracks fully shown, as the break form has them, then shakes, swells and
        // topples out of view. The last keys are transparent, so the body ends unseen.
        Triggered(c, UI_ActorControllerWithBoss.TriggerDead, Clip(UI_ActorControllerWithBoss.TriggerDead, 1.8f, false,
            [P(0, 0, 0), P(0.1f, -14, 0), P(0.2f, 14, 0), P(0.3f, -14, 0), P(0.4f, 14, 0), P(0.6f, 0, 10), P(1.8f, 30, -160, Ease.InQuad)],
            [R(0, 0), R(0.6f, 0), R(1.8f, -40)], [S(0, 1, 1), S(0.6f, 1.1f, 1.1f), S(1.8f, 0.8f, 0.5f)],
            [C(0, flash), C(0.3f, normal), C(0.6f, flash), C(1.8f, new Color(1, 1, 1, 0))], [A(0, 0)], [A(0, 1), A(1.8f, 0)],
            [R(0, -10), R(1.8f, -90)], [R(0, 10), R(1.8f, 90)]).Event(0.05f, deadSound));
        return c;
    }

    /// <summary>
    /// One short recoil for any form and side. The clip builder comes in as a delegate because it
    /// is a local function of Boss; using it keeps the flinch on the same tracks as the other boss
    /// clips.
    /// </summary>
    private static AnimationClip DamageClip(string name, Color form, int mode, float push, Func<string, float, bool, Key<Vector3>[], Key<float>[], Key<Vector3>[], Key<Color>[], Key<float>[], Key<float>[], Key<float>[]?, Key<float>[]?, AnimationClip> clip)
    {
        // Only green depends on the mode: 0.55 + 0.45 × 0.3 = 0.685 in over-drive and 1 otherwise,
        // so the flash is orange there and yellow in the other forms.
        var flash = new Color(1f, 0.55f + 0.45f * (mode == 1 ? 0.3f : 1f), 0.55f, 1f);
        // A push of 12 throws the body to x = 12, rebounds to −4.8 and returns to 0, tilting by
        // −7.2 degrees at the peak; a negative push mirrors all of it.
        return clip(name, 0.3f, false,
            [P(0, 0, 0), P(0.05f, push, 4), P(0.12f, -push * 0.4f, 0), P(0.3f, 0, 0)], [R(0, 0), R(0.05f, -push * 0.6f), R(0.3f, 0)],
            [S(0, 1, 1), S(0.05f, 0.92f, 1.06f), S(0.3f, 1, 1)], [C(0, flash), C(0.15f, form)],
            mode == 1 ? [A(0, 1f), A(0.3f, 0.6f)] : [A(0, 0)], mode == 2 ? [A(0, 1f)] : [A(0, 0)],
            [R(0, -40), R(0.3f, -10)], [R(0, 40), R(0.3f, 10)]);
    }

    /// <summary>
    /// A battle log panel: "None", members joining one by one ("Join01".. up to <paramref name="joins"/>), and
    /// action captions ("Action01".. up to <paramref name="actions"/>) that slide in and fade.
    /// </summary>
    public static AnimatorController BattleLog(int joins, int actions, IReadOnlyList<Sprite> captions)
    {
        var c = new AnimatorController();
        var none = new AnimationClip(UI_ActorController.TriggerNone, 0.1f, true).Alpha("Caption", A(0, 0));
        // Hides six members whatever the number of joins, so joins should stay within six: a
        // seventh would not be cleared by this state.
        for (int m = 1; m <= 6; m++) none.Alpha($"Member{m}", A(0, 0));
        Triggered(c, UI_ActorController.TriggerNone, none, isDefault: true);
        for (int j = 1; j <= joins; j++)
        {
            // Pops the new member in, growing past its final size to 0.65 before it settles at
            // 0.55, and keeps the caption hidden meanwhile.
            var clip = new AnimationClip(string.Format(CultureInfo.InvariantCulture, "Join{0:D2}", j), 0.5f)
                .Alpha($"Member{j}", A(0, 0), A(0.15f, 1))
                .Scale($"Member{j}", S(0, 0.1f, 0.1f, Ease.OutBack), S(0.3f, 0.65f, 0.65f), S(0.5f, 0.55f, 0.55f))
                .Alpha("Caption", A(0, 0));
            // Members who joined earlier are keyed visible again, so the third join shows 1 and 2
            // from the start even if their own clips were skipped.
            for (int m = 1; m < j; m++) clip.Alpha($"Member{m}", A(0, 1));
            Triggered(c, clip.Name, clip);
        }
        for (int n = 1; n <= actions; n++)
        {
            // Captions are reused in turn when there are more actions than pictures: with three,
            // the fourth action shows the first again. The list may be empty only if actions is 0,
            // as its count is the divisor.
            var clip = new AnimationClip(string.Format(CultureInfo.InvariantCulture, "Action{0:D2}", n), 1.6f)
                .Sprite("Caption", new Key<Sprite>(0, captions[(n - 1) % captions.Count]))
                .Alpha("Caption", A(0, 0), A(0.15f, 1), A(1.3f, 1), A(1.6f, 0))
                .Position("Caption", P(0, 40, -80, Ease.OutQuad), P(0.2f, 96, -80), P(1.6f, 100, -80));
            Triggered(c, clip.Name, clip);
        }
        return c;
    }

    /// <summary>A staff-name note: it bobs, a balloon one swells and shakes when struck, and a cleared one bursts away.</summary>
    public static AnimatorController StaffNote()
    {
        var c = new AnimatorController();
        Triggered(c, UI_ActorNote.TriggerIdle, new AnimationClip(UI_ActorNote.TriggerIdle, 1f, true)
            .Position("Plate", P(0, 0, 0), P(0.5f, 0, 6), P(1f, 0, 0)).Scale("Plate", S(0, 1, 1)).Alpha("Plate", A(0, 1))
            .Rotation("Plate", R(0, -3), R(0.5f, 3), R(1f, -3)), isDefault: true);
        // The zero rotation is keyed on purpose, since the plain idle tilts the plate and may be
        // left in mid-swing.
        Triggered(c, UI_ActorNote.TriggerHusenIdle, new AnimationClip(UI_ActorNote.TriggerHusenIdle, 0.5f, true)
            .Position("Plate", P(0, 0, 0)).Scale("Plate", S(0, 1.1f, 1.1f), S(0.25f, 1.18f, 1.12f), S(0.5f, 1.1f, 1.1f))
            .Alpha("Plate", A(0, 1)).Rotation("Plate", R(0, 0)));
        // Shakes 6 units each way and shrinks from 1.25 to 1.12, a size within the balloon idle's
        // own range, so the return to it barely shows.
        c.AddState(UI_ActorNote.TriggerRenda, new AnimationClip(UI_ActorNote.TriggerRenda, 0.15f)
            .Position("Plate", P(0, 0, 0), P(0.05f, 6, 0), P(0.1f, -6, 0), P(0.15f, 0, 0)).Scale("Plate", S(0, 1.25f, 1.25f), S(0.15f, 1.12f, 1.12f))
            .Alpha("Plate", A(0, 1)).Rotation("Plate", R(0, 0)));
        c.AddAnyStateTransition(UI_ActorNote.TriggerRenda, UI_ActorNote.TriggerRenda);
        // Goes back to the balloon idle on its own after the shake, so a strike needs just the one
        // trigger.
        c.AddTransition(UI_ActorNote.TriggerRenda, UI_ActorNote.TriggerHusenIdle, exitTime: 1f);
        // Both clears end in the state named "Clear": the note is free once that has played.
        c.AddState(UI_ActorNote.TriggerClear, new AnimationClip(UI_ActorNote.TriggerClear, 0.45f)
            .Position("Plate", P(0, 0, 0), P(0.45f, 40, 90, Ease.OutQuad)).Scale("Plate", S(0, 1.2f, 1.2f), S(0.45f, 0.4f, 0.4f))
            .Rotation("Plate", R(0, 0, Ease.Linear), R(0.45f, 200)).Alpha("Plate", A(0, 1), A(0.45f, 0)));
        c.AddAnyStateTransition(UI_ActorNote.TriggerClear, UI_ActorNote.TriggerClear);
        // The first argument is the state and the second the trigger: a balloon's clear trigger
        // plays the ordinary clear state, and no state is made under the balloon's name.
        c.AddAnyStateTransition(UI_ActorNote.TriggerClear, UI_ActorNote.TriggerHusenClear);
        return c;
    }
}
