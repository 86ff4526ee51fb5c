/*
 * Builds the animator controllers behind the play screen's feedback: judgement words, hit bursts,
 * score and combo bumps, gauge looks and the full-combo banner. Each builder makes a fresh
 * controller, adds states whose clips animate parts by path, then wires the triggers that enter
 * them, so calls share no state and need no order. One-shot effects either fall back to a resting
 * state by exit time or stay put until a trigger moves them, while the gauge moods loop until
 * another is fired. The spirits' controller is instead loaded from the resource registry by song
 * number.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;
using Rondu.Platform.Resources;

namespace Rondu;

/// <summary>
/// The state machines of the play screen's feedback. The state and trigger names are what the components
/// fire and test for; the clips themselves are only the look.
/// </summary>
public static class PlayAnimations
{
    private static Key<float> A(float t, float v, Ease e = Ease.Linear) => new(t, v, e);
    /// <summary>
    /// A scale key: z stays 1 so that only the flat size changes, whereas the position key below
    /// keeps z at 0.
    /// </summary>
    private static Key<Vector3> V(float t, float x, float y, Ease e = Ease.Linear) => new(t, new Vector3(x, y, 1f), e);
    private static Key<Vector3> P(float t, float x, float y, Ease e = Ease.Linear) => new(t, new Vector3(x, y, 0f), e);

    /// <summary>Judgement words: "Hit1" bad, "Hit2" ok, "Hit3" good; each rises, holds and fades, then idles.</summary>
    public static AnimatorController JudgeText()
    {
        var c = new AnimatorController();
        // All three words need alpha 0 here, because Idle is the default state and nothing may
        // show before the first judgement.
        var idle = new AnimationClip("Idle", 0.1f, loop: true).Alpha("Bad", A(0, 0)).Alpha("Ok", A(0, 0)).Alpha("Good", A(0, 0));
        c.AddState("Idle", idle, isDefault: true);
        string[] words = ["Bad", "Ok", "Good"];
        // The index ties trigger to word: i = 0 gives "Hit1" and "Bad", i = 2 gives "Hit3" and
        // "Good". Reordering the array changes which word a trigger shows.
        for (int i = 0; i < 3; i++)
        {
            var clip = new AnimationClip($"Hit{i + 1}", 0.45f);
            foreach (var w in words)
            {
                if (w == words[i])
                {
                    // Opaque until 0.3 s, then faded out by 0.45 s, the clip's full length, so the
                    // return to Idle causes no visible jump.
                    clip.Alpha(w, A(0, 1), A(0.3f, 1), A(0.45f, 0));
                    clip.Position(w, P(0, 0, -6, Ease.OutBack), P(0.12f, 0, 12), P(0.45f, 0, 16));
                    clip.Scale(w, V(0, 1.35f, 1.35f, Ease.OutQuad), V(0.1f, 1, 1));
                }
                else
                {
                    // The other two words are held at 0, so a judgement that interrupts another
                    // does not leave the earlier word on screen.
                    clip.Alpha(w, A(0, 0));
                }
            }
            c.AddState($"Hit{i + 1}", clip);
            // Entering from any state lets a new judgement cut into one still playing. The first
            // argument is the state, the second the trigger.
            c.AddAnyStateTransition($"Hit{i + 1}", $"Hit{i + 1}");
            // Exit time 1 is the end of the clip, so the word returns to Idle without the caller
            // firing anything.
            c.AddTransition($"Hit{i + 1}", "Idle", exitTime: 1f);
        }
        c.AddAnyStateTransition("Idle", "Idle");
        return c;
    }

    /// <summary>Bursts at the judge point: "Hit1" small, "Hit2" large, "Hit3" the two-hand burst.</summary>
    public static AnimatorController HitEffect()
    {
        var c = new AnimatorController();
        string[] parts = ["Small", "Large", "Double"];
        var idle = new AnimationClip("Idle", 0.1f, loop: true);
        foreach (var p in parts) idle.Alpha(p, A(0, 0));
        // The ring is shared by all three bursts and is not in the parts array, so it has to be
        // hidden separately.
        idle.Alpha("Ring", A(0, 0));
        c.AddState("Idle", idle, isDefault: true);
        for (int i = 0; i < 3; i++)
        {
            // The two-hand burst runs longer, and the keys below are derived from this length: its
            // middle alpha key falls at 0.18 s, against 0.13 s for the others.
            float len = i == 2 ? 0.36f : 0.26f;
            var clip = new AnimationClip($"Hit{i + 1}", len);
            foreach (var p in parts)
            {
                if (p == parts[i])
                {
                    clip.Alpha(p, A(0, 1), A(len * 0.5f, 0.9f), A(len, 0));
                    clip.Scale(p, V(0, 0.55f, 0.55f, Ease.OutCubic), V(len, 1.25f, 1.25f));
                    clip.Rotation(p, new Key<float>(0, 0), new Key<float>(len, 20));
                }
                else
                {
                    clip.Alpha(p, A(0, 0));
                }
            }
            // Outside the parts loop because the ring accompanies each burst, doubling from 0.8 to
            // 1.6 while it fades.
            clip.Alpha("Ring", A(0, 0.9f), A(len, 0));
            clip.Scale("Ring", V(0, 0.8f, 0.8f, Ease.OutQuad), V(len, 1.6f, 1.6f));
            c.AddState($"Hit{i + 1}", clip);
            c.AddAnyStateTransition($"Hit{i + 1}", $"Hit{i + 1}");
            c.AddTransition($"Hit{i + 1}", "Idle", exitTime: 1f);
        }
        c.AddAnyStateTransition("Idle", "Idle");
        return c;
    }

    /// <summary>A score pop-up: "Play" shows the amount rising in state "AddScore"; the code returns it with "Idle".</summary>
    public static AnimatorController AddScore(float rise)
    {
        var c = new AnimatorController();
        var idle = new AnimationClip("Idle", 0.1f, loop: true);
        // Most of the climb is done by 0.24 s, then the digits drift 6 further: a rise of 30
        // reaches 30, then 36 at 0.42 s.
        var play = new AnimationClip(UI_AddScore.PlayingState, 0.42f)
            .Position("Digits", P(0, 0, 0, Ease.OutCubic), P(0.24f, 0, rise), P(0.42f, 0, rise + 6));
        // Alpha lives on the renderers, so each digit and the plus sign fade on their own track.
        for (int i = -1; i < UI_AddScore.NumberCount; i++)
        {
            // Index −1 stands for the plus sign and 0 upwards for the digits, giving
            // "Digits/Plus", "Digits/Digit0" and so on. These paths must match the names in the
            // pop-up's tree.
            string path = i < 0 ? "Digits/Plus" : $"Digits/Digit{i}";
            idle.Alpha(path, A(0, 0));
            play.Alpha(path, A(0, 0), A(0.06f, 1), A(0.32f, 1), A(0.42f, 0));
        }
        c.AddState("Idle", idle, isDefault: true);
        c.AddState(UI_AddScore.PlayingState, play);
        // State and trigger names differ here: code fires "Play" but tests for the state by its
        // constant.
        c.AddAnyStateTransition(UI_AddScore.PlayingState, "Play");
        // There is no exit-time transition, so the playing state lasts until "Idle" is fired. The
        // digits have already faded to 0 by then if the clip has run out.
        c.AddAnyStateTransition("Idle", "Idle");
        return c;
    }

    /// <summary>The score read-out's bump on "Up".</summary>
    public static AnimatorController ScoreBump()
    {
        var c = new AnimatorController();
        c.AddState("Rest", new AnimationClip("Rest", 0.1f, loop: true).Scale("", V(0, 1, 1)), isDefault: true);
        // Starts at the enlarged size and shrinks back to 1, so the bump is visible at once and
        // ends at the size Rest holds.
        c.AddState("Up", new AnimationClip("Up", 0.12f).Scale("", V(0, 1.12f, 1.12f, Ease.OutQuad), V(0.12f, 1, 1)));
        c.AddAnyStateTransition("Up", "Up");
        c.AddTransition("Up", "Rest", exitTime: 1f);
        return c;
    }

    /// <summary>The combo number's pop on "On".</summary>
    public static AnimatorController ComboPop()
    {
        var c = new AnimatorController();
        c.AddState("Rest", new AnimationClip("Rest", 0.1f, loop: true).Scale("", V(0, 1, 1)), isDefault: true);
        // Same scheme as the score bump but stronger, from 1.3 down to 1 over 0.14 s. A new "On"
        // may interrupt it from any state.
        c.AddState("On", new AnimationClip("On", 0.14f).Scale("", V(0, 1.3f, 1.3f, Ease.OutQuad), V(0.14f, 1, 1)));
        c.AddAnyStateTransition("On", "On");
        c.AddTransition("On", "Rest", exitTime: 1f);
        return c;
    }

    /// <summary>The gauge face's moods: "Before" waiting, "Clear" past the line, "Max" full.</summary>
    public static AnimatorController Face(Sprite before, Sprite clear, Sprite max)
    {
        var c = new AnimatorController();
        // A single sprite key at time 0 swaps the picture for the whole state. The scale starts
        // and ends at 1, so the loop has no jump.
        c.AddState("Before", new AnimationClip("Before", 1f, loop: true).Sprite("", new Key<Sprite>(0, before))
            .Scale("", V(0, 1, 1), V(0.5f, 0.95f, 1.04f), V(1f, 1, 1)), isDefault: true);
        c.AddState("Clear", new AnimationClip("Clear", 0.5f, loop: true).Sprite("", new Key<Sprite>(0, clear))
            .Scale("", V(0, 1, 1), V(0.25f, 1.08f, 0.94f), V(0.5f, 1, 1)));
        c.AddState("Max", new AnimationClip("Max", 0.4f, loop: true).Sprite("", new Key<Sprite>(0, max))
            .Rotation("", new Key<float>(0, -8), new Key<float>(0.2f, 8), new Key<float>(0.4f, -8)));
        // No mood has an exit-time transition, so the face keeps its look until another trigger
        // arrives.
        c.AddAnyStateTransition("Before", "Before");
        c.AddAnyStateTransition("Clear", "Clear");
        c.AddAnyStateTransition("Max", "Max");
        return c;
    }

    /// <summary>The full-gauge frame: "GaugeMax2" gold, "GaugeMax3" a hotter look for Maniac.</summary>
    public static AnimatorController GaugeMax()
    {
        var c = new AnimatorController();
        // First and last colours are equal, which keeps the loop smooth. As the default state,
        // gold shows without any trigger.
        c.AddState("GaugeMax2", new AnimationClip("GaugeMax2", 0.6f, loop: true)
            .Color("", new Key<Color>(0, new Color(1f, 0.95f, 0.5f)), new Key<Color>(0.3f, new Color(1f, 1f, 1f)), new Key<Color>(0.6f, new Color(1f, 0.95f, 0.5f))), isDefault: true);
        c.AddState("GaugeMax3", new AnimationClip("GaugeMax3", 0.5f, loop: true)
            .Color("", new Key<Color>(0, new Color(1f, 0.45f, 0.9f)), new Key<Color>(0.25f, new Color(0.6f, 0.9f, 1f)), new Key<Color>(0.5f, new Color(1f, 0.45f, 0.9f))));
        c.AddAnyStateTransition("GaugeMax2", "GaugeMax2");
        c.AddAnyStateTransition("GaugeMax3", "GaugeMax3");
        return c;
    }

    /// <summary>The flash where a flying note lands on the gauge; driven by the song clock.</summary>
    public static AnimatorController NoteEffect()
    {
        var c = new AnimatorController();
        // The only state and the default, so no trigger is needed. It takes its name from the
        // constant in UI_Table, which keeps the two in step.
        c.AddState(UI_Table.NoteEffectState, new AnimationClip(UI_Table.NoteEffectState, 0.2f)
            .Alpha("", A(0, 0.9f), A(0.2f, 0)).Scale("", V(0, 0.6f, 0.6f, Ease.OutQuad), V(0.2f, 1.5f, 1.5f)), isDefault: true);
        return c;
    }

    /// <summary>The full-combo banner: "Fullcombo" plays "MusicPlay_FullComboEffect" once and holds.</summary>
    public static AnimatorController FullCombo()
    {
        var c = new AnimatorController();
        c.AddState("Idle", new AnimationClip("Idle", 0.1f, loop: true).Alpha("Banner", A(0, 0)).Alpha("Burst", A(0, 0)), isDefault: true);
        // The banner shrinks from 2.2 to 1 in 0.35 s and stays opaque until 2.1 s, while the burst
        // behind the same clock grows, turns 90 degrees and fades. Both reach alpha 0 at 2.4 s.
        var clip = new AnimationClip(UI_FullCombo.EffectState, 2.4f)
            .Alpha("Banner", A(0, 0), A(0.15f, 1), A(2.1f, 1), A(2.4f, 0))
            .Scale("Banner", V(0, 2.2f, 2.2f, Ease.OutBack), V(0.35f, 1, 1), V(2.4f, 1.05f, 1.05f))
            .Alpha("Burst", A(0, 0), A(0.2f, 0.95f), A(1.2f, 0.6f), A(2.4f, 0))
            .Scale("Burst", V(0, 0.3f, 0.3f, Ease.OutCubic), V(0.6f, 1.4f, 1.4f), V(2.4f, 1.7f, 1.7f))
            .Rotation("Burst", new Key<float>(0, 0), new Key<float>(2.4f, 90));
        c.AddState(UI_FullCombo.EffectState, clip);
        // Nothing leaves this state by itself, so code can still find it after the clip ends; only
        // "Idle" takes it back.
        c.AddAnyStateTransition(UI_FullCombo.EffectState, "Fullcombo");
        c.AddAnyStateTransition("Idle", "Idle");
        return c;
    }

    /// <summary>The spirits' controller for a song: its own variants and the three miss spirits.</summary>
    public static AnimatorController? TamasiiController(ResourceRegistry resources, int musicId) =>
        resources.Load<AnimatorController>(string.Format(System.Globalization.CultureInfo.InvariantCulture,
            "Prefab/MusicPlay/TamasiiMusic{0:D2}", musicId + 1));
}
