/*
 * Builds the animator controllers for the combo, drumroll and balloon bubbles, the balloon
 * creature and the drumroll bursts. Each builder takes the paths of the renderers it animates,
 * makes a new controller with a hidden default state, adds a clip per state and, except for
 * RendaEffect, wires triggers to states. Clips generally set the alpha of the whole group, shown
 * or hidden, so a look does not depend on which state came before. Nothing is shared between
 * controllers but constants, so a builder can be called once per animated object.
 */
using System.Numerics;
using Rondu.Platform.Animation;
using Rondu.Platform.Rendering;

namespace Rondu;

/// <summary>
/// The state machines of the speech bubbles and the balloon creatures. The trigger and state names are what
/// the components fire and test for; the clips are only the look: bubbles pop in and out, creatures swell,
/// lean with each hit, burst into pieces or float away.
/// </summary>
public static class BubbleAnimations
{
    /// <summary>
    /// Shorthands for keys at time t in seconds: A and R hold one number, for alpha and rotation. S
    /// holds a scale with z fixed at 1, either uniform or with separate x and y, and P a position
    /// with z fixed at 0. S(0.3f, 1.04f, 0.97f) is therefore a stretch, while S(0, 0.2f,
    /// Ease.OutBack) is a uniform scale with an ease.
    /// </summary>
    private static Key<float> A(float t, float v, Ease e = Ease.Linear) => new(t, v, e);
    private static Key<float> R(float t, float v, Ease e = Ease.Linear) => new(t, v, e);
    private static Key<Vector3> S(float t, float x, float y, Ease e = Ease.Linear) => new(t, new Vector3(x, y, 1f), e);
    private static Key<Vector3> S(float t, float s, Ease e = Ease.Linear) => new(t, new Vector3(s, s, 1f), e);
    private static Key<Vector3> P(float t, float x, float y, Ease e = Ease.Linear) => new(t, new Vector3(x, y, 0f), e);

    /// <summary>
    /// Gives every path the same alpha keys. It changes the clip it is called on and returns that
    /// clip, so it can stand in a chain.
    /// </summary>
    private static AnimationClip AlphaAll(this AnimationClip clip, IEnumerable<string> paths, params Key<float>[] keys)
    {
        foreach (var p in paths) clip.Alpha(p, keys);
        return clip;
    }

    // ---- combo bubble ----

    /// <summary>The renderers of the combo bubble, by what they belong to.</summary>
    public sealed record ComboParts(string[] Plain, string[] Gold, string[] Ending, string[] Rays, string[] Sparkles,
        string[] SmallDigits, string[] HundredDigits, string[] Label, string[] GoldLabel);

    /// <summary>
    /// "Combo", "ComboHundred", "ComboThousand", "EndingCombo" and "EndingComboHundred" pop a bubble in and out;
    /// the hundreds states ("HukidashiComboHundred" and the others the bubble waits for) hold their last frame
    /// until the code sends "None".
    /// </summary>
    public static AnimatorController Combo(ComboParts parts)
    {
        // The full set of renderers. Each state below subtracts what it shows from this set and
        // holds the rest at alpha 0, so a new group in ComboParts must be added here too, or it
        // will not be hidden.
        var all = parts.Plain.Concat(parts.Gold).Concat(parts.Ending).Concat(parts.Rays).Concat(parts.Sparkles)
            .Concat(parts.SmallDigits).Concat(parts.HundredDigits).Concat(parts.Label).Concat(parts.GoldLabel).ToArray();
        var c = new AnimatorController();
        c.AddState("None", new AnimationClip("None", 0.1f, loop: true).AlphaAll(all, A(0, 0)).Scale("Pop", S(0, 0.01f)), isDefault: true);

        AnimationClip Small(string name, string[] bubble)
        {
            const float len = 1.0f;
            // Only the bubble passed in differs between the plain and the ending look; digits and
            // label are common to both. The pop is over by 0.45 s, and the fade runs from 0.85 s
            // to the end at alpha 0, so the bubble stays invisible if no trigger follows.
            var shown = bubble.Concat(parts.SmallDigits).Concat(parts.Label).ToArray();
            return new AnimationClip(name, len)
                .AlphaAll(all.Except(shown), A(0, 0))
                .AlphaAll(shown, A(0, 1), A(0.85f, 1), A(len, 0))
                .Scale("Pop", S(0, 0.2f, Ease.OutBack), S(0.16f, 1f), S(0.3f, 1.04f, 0.97f), S(0.45f, 1f), S(0.8f, 1f, Ease.InQuad), S(len, 0.3f))
                .Position("Pop", P(0, 0, -18, Ease.OutQuad), P(0.16f, 0, 0), P(len, 0, 8))
                .Rotation("Pop", R(0, -8, Ease.OutQuad), R(0.2f, 2), R(0.35f, 0));
        }

        AnimationClip Hundred(string name, string[] bubble, float len, float peak)
        {
            // Rays and sparkles are left out of both the shown and the hidden set, because they
            // get alpha tracks of their own further down.
            var shown = bubble.Concat(parts.HundredDigits).Concat(parts.GoldLabel).ToArray();
            // The closing times count back from len, so one recipe serves both lengths. At 1.5 s
            // the rays start to fade at 1.2, the shrinking starts at 1.3, the bubble fades from
            // 1.32 and the rays are gone at 1.4. The bubble overshoots to peak at 0.2 s and
            // settles at 1.05. The fixed paths require a node named Pop with a child named Rays.
            var clip = new AnimationClip(name, len)
                .AlphaAll(all.Except(shown).Except(parts.Rays).Except(parts.Sparkles), A(0, 0))
                .AlphaAll(shown, A(0, 1), A(len - 0.18f, 1), A(len, 0))
                .AlphaAll(parts.Rays, A(0, 0), A(0.12f, 0.95f), A(len - 0.3f, 0.7f), A(len - 0.1f, 0))
                .Scale("Pop", S(0, 0.2f, Ease.OutBack), S(0.2f, peak), S(0.4f, 1.05f), S(len - 0.2f, 1.05f, Ease.InQuad), S(len, 0.3f))
                .Position("Pop", P(0, 0, -24, Ease.OutQuad), P(0.2f, 0, 6), P(len, 0, 10))
                .Rotation("Pop/Rays", R(0, 0), R(len, 120))
                .Scale("Pop/Rays", S(0, 0.4f, Ease.OutCubic), S(0.3f, 1.1f), S(len, 1.25f));
            for (int i = 0; i < parts.Sparkles.Length; i++)
            {
                // Sparkles light up one after another, 0.18 s apart: the third (i = 2) starts at
                // 0.51, is full at 0.63 and gone at 0.87. The last of these times must stay below
                // len to keep the keys in order, which leaves room for six sparkles in a clip of
                // 1.5 s.
                float t0 = 0.15f + i * 0.18f;
                clip.Alpha(parts.Sparkles[i], A(0, 0), A(t0, 0), A(t0 + 0.12f, 1), A(t0 + 0.36f, 0), A(len, 0));
                clip.Scale(parts.Sparkles[i], S(0, 0.2f), S(t0, 0.2f, Ease.OutBack), S(t0 + 0.15f, 1.2f), S(t0 + 0.36f, 0.3f));
            }
            return clip;
        }

        c.AddState("HukidashiCombo", Small("HukidashiCombo", parts.Plain));
        c.AddState("HukidashiEndingCombo", Small("HukidashiEndingCombo", parts.Ending));
        // Hundreds, in the gold or the ending bubble, share length and peak; the thousands use the
        // gold bubble again, but longer and larger.
        c.AddState(UI_HukidashiCombo.HundredState, Hundred(UI_HukidashiCombo.HundredState, parts.Gold, 1.5f, 1.3f));
        c.AddState(UI_HukidashiCombo.EndingHundredState, Hundred(UI_HukidashiCombo.EndingHundredState, parts.Ending, 1.5f, 1.3f));
        c.AddState(UI_HukidashiCombo.ThousandState, Hundred(UI_HukidashiCombo.ThousandState, parts.Gold, 1.9f, 1.45f));
        // State names and trigger names differ here: the second argument is what a component
        // fires. Transitions from any state let a new combo interrupt a bubble that is still on
        // screen.
        c.AddAnyStateTransition("HukidashiCombo", "Combo");
        c.AddAnyStateTransition("HukidashiEndingCombo", "EndingCombo");
        c.AddAnyStateTransition(UI_HukidashiCombo.HundredState, "ComboHundred");
        c.AddAnyStateTransition(UI_HukidashiCombo.EndingHundredState, "EndingComboHundred");
        c.AddAnyStateTransition(UI_HukidashiCombo.ThousandState, "ComboThousand");
        c.AddAnyStateTransition("None", "None");
        return c;
    }

    // ---- drumroll bubble ----

    /// <summary>"Appear" pops the bubble in, "Hit" bumps the count, "Close" pops it out; "None" hides it.</summary>
    public static AnimatorController Renda(string[] renderers, string digits)
    {
        var c = new AnimatorController();
        c.AddState("None", new AnimationClip("None", 0.1f, loop: true).AlphaAll(renderers, A(0, 0)), isDefault: true);
        c.AddState("Appear", new AnimationClip("Appear", 0.18f)
            .AlphaAll(renderers, A(0, 1))
            .Scale("Pop", S(0, 0.2f, Ease.OutBack), S(0.18f, 1f))
            .Position("Pop", P(0, -10, -16, Ease.OutQuad), P(0.18f, 0, 0)));
        // First and last keys are equal, scale 1 and rotation -2, so the loop closes without a
        // jump.
        c.AddState("Count", new AnimationClip("Count", 0.5f, loop: true)
            .AlphaAll(renderers, A(0, 1))
            .Scale("Pop", S(0, 1f, Ease.InOutQuad), S(0.25f, 1.04f, 0.97f, Ease.InOutQuad), S(0.5f, 1f))
            .Rotation("Pop", R(0, -2, Ease.InOutQuad), R(0.25f, 2, Ease.InOutQuad), R(0.5f, -2)));
        // Only the digits are scaled, and they end at 1, the size the other states expect since
        // none of them has a scale track for the digits.
        c.AddState("Hit", new AnimationClip("Hit", 0.1f)
            .AlphaAll(renderers, A(0, 1))
            .Scale(digits, S(0, 1.3f, Ease.OutQuad), S(0.1f, 1f)));
        c.AddState("Close", new AnimationClip("Close", 0.25f)
            .AlphaAll(renderers, A(0, 1), A(0.2f, 1), A(0.25f, 0))
            .Scale("Pop", S(0, 1f, Ease.OutQuad), S(0.08f, 1.12f, Ease.InQuad), S(0.25f, 0.2f))
            .Position("Pop", P(0, 0, 0), P(0.25f, 0, 14)));
        c.AddAnyStateTransition("Appear", "Appear");
        c.AddAnyStateTransition("None", "None");
        c.AddAnyStateTransition("Close", "Close");
        // A hit is wired only from Count and from Hit itself, so quick hits restart the bump;
        // None, Appear and Close have no transition for it. Close, by contrast, works from any
        // state. Without further input both Appear and Hit run to their end and fall back to the
        // Count loop.
        c.AddTransition("Appear", "Count", exitTime: 1f);
        c.AddTransition("Count", "Hit", trigger: "Hit");
        c.AddTransition("Hit", "Hit", trigger: "Hit");
        c.AddTransition("Hit", "Count", exitTime: 1f);
        return c;
    }

    // ---- balloon bubble ----

    /// <summary>"Start" on every hit bumps the bubble (the first pops it in); "Close" pops it out; "None" hides it.</summary>
    public static AnimatorController HusenBubble(string[] renderers, string digits)
    {
        var c = new AnimatorController();
        c.AddState("None", new AnimationClip("None", 0.1f, loop: true).AlphaAll(renderers, A(0, 0)).Scale("Pop", S(0, 0.2f)), isDefault: true);
        // Starts at 0.8 rather than near zero because this clip replays on every hit: the bubble
        // gives a small kick and does not seem to vanish and return.
        c.AddState("Start", new AnimationClip("Start", 0.14f)
            .AlphaAll(renderers, A(0, 1))
            .Scale("Pop", S(0, 0.8f, Ease.OutBack), S(0.14f, 1f))
            .Scale(digits, S(0, 1.35f, Ease.OutQuad), S(0.14f, 1f)));
        c.AddState("Hold", new AnimationClip("Hold", 0.6f, loop: true)
            .AlphaAll(renderers, A(0, 1))
            .Position("Pop", P(0, 0, 0, Ease.InOutQuad), P(0.3f, 0, 4, Ease.InOutQuad), P(0.6f, 0, 0)));
        c.AddState("Close", new AnimationClip("Close", 0.11f)
            .AlphaAll(renderers, A(0, 1), A(0.11f, 0))
            .Scale("Pop", S(0, 1.15f, Ease.InQuad), S(0.11f, 0.3f)));
        c.AddAnyStateTransition("Start", "Start");
        c.AddAnyStateTransition("None", "None");
        // The bubble passes through Hold before it can close: "Close" is wired from Hold alone,
        // which is reached once the 0.14 s of Start have run. "Start" and "None" act from any
        // state.
        c.AddTransition("Start", "Hold", exitTime: 1f);
        c.AddTransition("Hold", "Close", trigger: "Close");
        return c;
    }

    // ---- balloon creature ----

    /// <summary>The renderers of a balloon creature.</summary>
    public sealed record CreatureParts(Sprite Calm, Sprite Straining, Sprite Cheeky, string[] Pieces);

    /// <summary>
    /// Paths of the creature's parts, used as track targets below; the animated object needs child
    /// nodes with exactly these names. The pieces come from CreatureParts instead.
    /// </summary>
    public const string Body = "Body";
    public const string Flash = "Flash";
    public const string Burst = "Burst";
    public const string Word = "Word";

    /// <summary>
    /// Body size at each of the three stages. The hit clips also read the entry before their own,
    /// and the burst starts from the last size, 1.4, written there as a number.
    /// </summary>
    private static readonly float[] StageScale = [1f, 1.2f, 1.4f];

    /// <summary>
    /// "1L" to "3R" swell the creature by stage and lean it away from the struck side, then it breathes at that
    /// size; "End" bursts it into pieces with a flash; "Fail" lets it float away; "None" hides it.
    /// </summary>
    public static AnimatorController Creature(CreatureParts parts)
    {
        // Everything that belongs to the burst; each state other than the burst holds these at
        // alpha 0.
        var effects = new[] { Flash, Burst, Word }.Concat(parts.Pieces).ToArray();
        var c = new AnimatorController();
        c.AddState("None", new AnimationClip("None", 0.1f, loop: true)
            .Alpha(Body, A(0, 0)).AlphaAll(effects, A(0, 0)), isDefault: true);

        for (int stage = 0; stage < 3; stage++)
        {
            // The strain grows with the stage: sizes 1, 1.2 and 1.4, loops of 0.6, 0.45 and 0.3 s,
            // and a tilt of 1.5, 2.5 and 3.5 to either side. Only the first stage wears the calm
            // face.
            float s = StageScale[stage];
            var look = stage == 0 ? parts.Calm : parts.Straining;
            float wobble = 0.6f - stage * 0.15f;
            c.AddState($"Hold{stage + 1}", new AnimationClip($"Hold{stage + 1}", wobble, loop: true)
                .Sprite(Body, new Key<Sprite>(0, look))
                .Alpha(Body, A(0, 1)).AlphaAll(effects, A(0, 0))
                .Scale(Body, S(0, s, Ease.InOutQuad), S(wobble / 2, s * 1.03f, s * 0.97f, Ease.InOutQuad), S(wobble, s))
                .Rotation(Body, R(0, -1.5f - stage, Ease.InOutQuad), R(wobble / 2, 1.5f + stage, Ease.InOutQuad), R(wobble, -1.5f - stage)));
            foreach (bool left in new[] { true, false })
            {
                string name = $"{stage + 1}{(left ? "L" : "R")}";
                float side = left ? 1f : -1f;
                // A hit swells from the size of the stage before, or from 1 in the first stage.
                // "2L" starts squashed at 1.2 by 0.8, stretches to about 1.1 by 1.32 at 0.08 s and
                // ends at 1.2. A repeated hit within a stage therefore swells anew.
                float from = stage == 0 ? 1f : StageScale[stage - 1];
                // Side only flips the sign of the lean and the sideways push. Position must return
                // to 0 at the end, since the Hold loops have no position track, and the final
                // scale s is the one Hold begins with.
                var clip = new AnimationClip(name, 0.22f)
                    .Sprite(Body, new Key<Sprite>(0, look))
                    .Alpha(Body, A(0, 1)).AlphaAll(effects, A(0, 0))
                    .Scale(Body, S(0, from * 1.2f, from * 0.8f, Ease.OutQuad), S(0.08f, s * 0.92f, s * 1.1f, Ease.InOutQuad),
                        S(0.16f, s * 1.04f, s * 0.97f), S(0.22f, s))
                    .Rotation(Body, R(0, -10 * side, Ease.OutQuad), R(0.12f, 4 * side), R(0.22f, 0))
                    .Position(Body, P(0, 10 * side, -6, Ease.OutQuad), P(0.22f, 0, 0));
                c.AddState(name, clip);
                // Trigger and state share one name, "1L" to "3R". The transition from any state,
                // the state itself included, lets fast hits cut each other short; when none
                // follows, the creature moves on to the Hold loop of its stage.
                c.AddAnyStateTransition(name, name);
                c.AddTransition(name, $"Hold{stage + 1}", exitTime: 1f);
            }
        }

        const float burst = 0.7f;
        // The body swells on from 1.4 and is gone at 0.1 s, hidden behind the flash, which lasts
        // until 0.3 s. Burst picture and word outlive both and fade out by 0.7 s.
        var end = new AnimationClip(UI_HusenRenda.EndState, burst)
            .Sprite(Body, new Key<Sprite>(0, parts.Straining))
            .Alpha(Body, A(0, 1), A(0.06f, 1), A(0.1f, 0))
            .Scale(Body, S(0, 1.4f, Ease.OutQuad), S(0.08f, 1.75f))
            .Alpha(Flash, A(0, 1), A(0.3f, 0))
            .Scale(Flash, S(0, 0.5f, Ease.OutCubic), S(0.3f, 2.4f))
            .Alpha(Burst, A(0, 0), A(0.04f, 1), A(0.45f, 0.8f), A(burst, 0))
            .Scale(Burst, S(0, 0.4f, Ease.OutCubic), S(0.3f, 1.5f), S(burst, 1.8f))
            .Rotation(Burst, R(0, 0), R(burst, 40))
            .Alpha(Word, A(0, 0), A(0.05f, 1), A(0.55f, 1), A(burst, 0))
            .Scale(Word, S(0, 1.8f, Ease.OutBack), S(0.15f, 1f), S(burst, 1.1f))
            .Position(Word, P(0, 0, 0, Ease.OutQuad), P(burst, 0, 26));
        for (int i = 0; i < parts.Pieces.Length; i++)
        {
            // Spreads the pieces evenly round an ellipse of 120 by 100, turned by 0.3 of a step so
            // that none flies straight along the y axis at the start. Of six pieces the first gets
            // 18 degrees: it is at about (37, 115) after 0.35 s and ends at (46, 45), so it drifts
            // on outwards while y drops. Even and odd pieces spin in opposite directions.
            double ang = Math.PI * 2 * (i + 0.3) / parts.Pieces.Length;
            float dx = (float)Math.Sin(ang) * 120, dy = (float)Math.Cos(ang) * 100;
            end.Alpha(parts.Pieces[i], A(0, 1), A(0.45f, 1), A(burst, 0))
                .Position(parts.Pieces[i], P(0, 0, 0, Ease.OutCubic), P(0.35f, dx, dy + 20, Ease.InQuad), P(burst, dx * 1.25f, dy - 50))
                .Rotation(parts.Pieces[i], R(0, 0), R(burst, i % 2 == 0 ? 320 : -280))
                .Scale(parts.Pieces[i], S(0, 1.4f), S(burst, 0.7f));
        }
        c.AddState(UI_HusenRenda.EndState, end);
        c.AddAnyStateTransition(UI_HusenRenda.EndState, "End");

        const float away = 1f;
        // The creature first dodges a little to the other side, then leaves along a diagonal,
        // swaying and shrinking. It stays opaque until 0.75 s and ends at alpha 0, so it remains
        // hidden until another trigger arrives.
        c.AddState("Fail", new AnimationClip("Fail", away)
            .Sprite(Body, new Key<Sprite>(0, parts.Cheeky))
            .Alpha(Body, A(0, 1), A(0.75f, 1), A(away, 0)).AlphaAll(effects, A(0, 0))
            .Position(Body, P(0, 0, 0, Ease.OutQuad), P(0.2f, -14, 24, Ease.InQuad), P(away, 190, 170))
            .Rotation(Body, R(0, 0), R(0.2f, -12), R(0.45f, 10), R(0.7f, -10), R(away, 8))
            .Scale(Body, S(0, 1.15f, 0.9f, Ease.OutBack), S(0.2f, 1.1f), S(away, 0.6f)));
        c.AddAnyStateTransition("Fail", "Fail");
        c.AddAnyStateTransition("None", "None");
        return c;
    }

    // ---- drumroll bursts on the stage ----

    /// <summary>How many burst variants the drumroll effect picks from.</summary>
    public const int RendaVariants = 4;

    /// <summary>
    /// A drumroll burst: variants "0" to "3" (a star, a ring of sparks, a spinning flower, a double ring), the same
    /// hotter in "0_norma" to "3_norma" for a cleared gauge, and the empty "None".
    /// </summary>
    public static AnimatorController RendaEffect(string star, string ring, string[] sparks)
    {
        var all = new[] { star, ring }.Concat(sparks).ToArray();
        var c = new AnimatorController();
        // No transitions are added to this controller, so its states have to be selected by name,
        // not by trigger.
        c.AddState(UI_RendaEffect.NoneState, new AnimationClip(UI_RendaEffect.NoneState, 0.1f, loop: true).AlphaAll(all, A(0, 0)), isDefault: true);
        for (int v = 0; v < RendaVariants; v++)
        {
            foreach (bool norma in new[] { false, true })
            {
                string name = norma ? $"{v}_norma" : $"{v}";
                float len = 0.32f;
                // Hides everything first. The parts a variant uses get colour keys below, which
                // carry their own alpha; parts it does not mention keep this 0.
                var clip = new AnimationClip(name, len).AlphaAll(all, A(0, 0));
                // The hotter look is only a tint: green drops to 0.55 and blue to 0.35 while red
                // stays full. Shapes and timing are the same for both.
                var tint = norma ? new Color(1f, 0.55f, 0.35f, 1f) : new Color(1f, 1f, 1f, 1f);
                switch (v)
                {
                    // The star keeps its full colour for the first 40 percent, about 0.13 s, then
                    // fades while it grows and turns slightly.
                    case 0:
                        clip.Color(star, new Key<Color>(0, tint), new Key<Color>(len * 0.4f, tint), new Key<Color>(len, tint.WithAlpha(0)))
                            .Scale(star, S(0, 0.5f, Ease.OutCubic), S(len, 1.35f)).Rotation(star, R(0, 0), R(len, 25));
                        break;
                    case 1:
                        clip.Color(ring, new Key<Color>(0, tint), new Key<Color>(len, tint.WithAlpha(0)))
                            .Scale(ring, S(0, 0.3f, Ease.OutCubic), S(len, 1.6f));
                        for (int i = 0; i < sparks.Length; i++)
                        {
                            // Equal angles measured from the positive y axis: four sparks would
                            // end at (0, 46), (46, 0), (0, -46) and (-46, 0), while the ring
                            // widens behind them.
                            double ang = Math.PI * 2 * i / sparks.Length;
                            clip.Color(sparks[i], new Key<Color>(0, tint), new Key<Color>(len * 0.6f, tint), new Key<Color>(len, tint.WithAlpha(0)))
                                .Position(sparks[i], P(0, 0, 0, Ease.OutCubic), P(len, (float)Math.Sin(ang) * 46, (float)Math.Cos(ang) * 46));
                        }
                        break;
                    case 2:
                        clip.Color(star, new Key<Color>(0, tint), new Key<Color>(len, tint.WithAlpha(0)))
                            .Scale(star, S(0, 1.2f, Ease.OutQuad), S(len, 0.6f)).Rotation(star, R(0, 0), R(len, -120));
                        // The sine scatters the sparks irregularly within 30 to each side, and
                        // each ends 6 higher in y than the one before: roughly (0, 20), (28, 26),
                        // (-18, 32).
                        for (int i = 0; i < sparks.Length; i++)
                            clip.Color(sparks[i], new Key<Color>(0, tint.WithAlpha(0)), new Key<Color>(len * 0.3f, tint), new Key<Color>(len, tint.WithAlpha(0)))
                                .Position(sparks[i], P(0, 0, 0), P(len, (float)Math.Sin(i * 1.9) * 30, 20 + i * 6));
                        break;
                    // Variant 3: the ring closes in while the star grows out of it, brightest at
                    // half time. A higher RendaVariants would give the added numbers this same
                    // look.
                    default:
                        clip.Color(ring, new Key<Color>(0, tint), new Key<Color>(len, tint.WithAlpha(0)))
                            .Scale(ring, S(0, 1.5f, Ease.OutQuad), S(len, 0.4f))
                            .Color(star, new Key<Color>(0, tint.WithAlpha(0)), new Key<Color>(len * 0.5f, tint), new Key<Color>(len, tint.WithAlpha(0)))
                            .Scale(star, S(0, 0.3f, Ease.OutBack), S(len, 1.1f));
                        break;
                }
                c.AddState(name, clip);
            }
        }
        return c;
    }
}
