/*
 * Checks the TW_Regular typewriter: the sequence of texts it shows, its cursor, pace, clicks,
 * callback and skipping. Label builds a text node with a typewriter on it, and the tests run
 * frames while collecting each change of the label's text, either through Watch or in a loop of
 * their own. Typing starts by itself or, with launch off, through StartWithString as a coroutine.
 * The last test watches the mission comment being typed in the running game.
 */
using Numbra.Engine.Audio;
using Numbra.Engine.Scene;

using Numbra.Tests.Effects;
using Numbra.Tests.Result;

namespace Numbra.Tests.Presentation;

public class TypewriterTests
{
    /// <summary>
    /// Shared by the tests; its name is what the silent-label test looks for among the played
    /// sounds.
    /// </summary>
    private static readonly AudioClip Click = new("typing", new float[32], 44100);

    /// <summary>A label showing <paramref name="text"/> with a typewriter on it (and a voice when asked).</summary>
    private static (Numbra.Engine.UI.Text label, TW_Regular tw, AudioSource? voice) Label(string text, int pointer = 0, int timeOut = 1, bool voice = true, bool launch = true)
    {
        // The text and the optional audio source are in place before the typewriter is added, so
        // it finds both when it starts.
        var n = new Node("Label");
        var label = n.AddComponent<Numbra.Engine.UI.Text>();
        label.text = text;
        var source = voice ? n.AddComponent<AudioSource>() : null;
        var tw = n.AddComponent(new TW_Regular { pointer = pointer, timeOut = timeOut, typeing_sound = Click, LaunchOnStart = launch });
        return (label, tw, source);
    }

    /// <summary>Frames until <paramref name="done"/> (at most 4 s), and what the label showed, each change once.</summary>
    private static List<string> Watch(EffectRig rig, Numbra.Engine.UI.Text label, Func<bool> done)
    {
        // Begins with what is on the label already, then adds a text only when it differs from the
        // last one seen. Frames without a change leave no entry, and the 240-frame limit ends the
        // loop if the condition is never met.
        var seen = new List<string> { label.text };
        for (int i = 0; i < 240 && !done(); i++)
        {
            rig.Frame();
            if (label.text != seen[^1]) seen.Add(label.text);
        }
        return seen;
    }

    [Fact]
    public void Typing_abc_with_the_bar_cursor_shows_the_cursor_ahead_then_the_text_then_calls_back()
    {
        using var rig = new EffectRig();
        var (label, tw, _) = Label("", pointer: 3, launch: false);
        bool called = false;
        double typedAt = -1;
        // The coroutine runs up to its first wait inside this call, so the list below already
        // begins with the cursor.
        tw.StartCoroutine(tw.StartWithString("abc", () => called = true));
        var seen = new List<string> { label.text };
        for (int i = 0; i < 120 && !called; i++)
        {
            rig.Frame();
            if (label.text != seen[^1]) seen.Add(label.text);
            // Keeps the time at which the whole text first appeared; the callback must follow it
            // by about half a second.
            if (label.text == "abc" && typedAt < 0) typedAt = rig.App.Clock.Time;
        }
        // The first pass shows at once, when the routine starts.
        Assert.Equal(["|  ", "a| ", "ab|", "abc"], seen);
        Assert.True(called);
        Assert.InRange(rig.App.Clock.Time - typedAt, 0.5, 0.6);
    }

    [Fact]
    public void An_empty_text_shows_nothing_and_completes_after_half_a_second()
    {
        using var rig = new EffectRig();
        var (label, tw, voice) = Label("x", launch: false);
        bool called = false;
        double start = rig.App.Clock.Time;
        tw.StartCoroutine(tw.StartWithString("", () => called = true));
        var seen = Watch(rig, label, () => called);
        Assert.True(called);
        // The old "x" is gone before the first reading, so an empty label is the only thing seen.
        Assert.Equal([""], seen);
        Assert.InRange(rig.App.Clock.Time - start, 0.5, 0.55);
        Assert.Equal(0, voice!.Plays);
    }

    [Fact]
    public void Untyped_characters_line_breaks_included_show_as_spaces_and_the_length_never_changes()
    {
        using var rig = new EffectRig();
        var (label, tw, _) = Label("ab\ncd");
        var seen = Watch(rig, label, () => label.text == "ab\ncd");
        // The break at index 2 shows as a space until it is typed, so each entry has five
        // characters and the label stays on one line until then.
        Assert.Equal(["     ", "a    ", "ab   ", "ab\n  ", "ab\nc ", "ab\ncd"], seen);
    }

    [Fact]
    public void A_slower_typewriter_shows_each_step_for_several_passes_and_clicks_once_per_change()
    {
        using var rig = new EffectRig();
        // With timeOut 3, the three characters take 3 steps x 3 passes x 2 frames = 18 frames; the
        // range below allows two frames either way.
        var (label, _, voice) = Label("hey", pointer: 2, timeOut: 3);
        int frames = 0, frameOfLast = 0;
        var seen = new List<string> { label.text };
        for (int i = 0; i < 200 && label.text != "hey"; i++)
        {
            rig.Frame();
            frames++;
            if (label.text != seen[^1]) { seen.Add(label.text); frameOfLast = frames; }
        }
        Assert.Equal(["_  ", "h_ ", "he_", "hey"], seen);
        // One pass is two frames; each step holds for three passes.
        Assert.InRange(frameOfLast, 3 * 3 * 2 - 2, 3 * 3 * 2 + 2);
        // Four texts are shown, the lone cursor and three characters, and each one starts and
        // stops the click once.
        Assert.Equal(4, voice!.Plays);
        Assert.Equal(4, voice.Stops);
    }

    [Fact]
    public void Without_an_audio_source_typing_is_silent_and_otherwise_the_same()
    {
        using var rig = new EffectRig();
        var (quiet, _, _) = Label("hi!", pointer: 1, voice: false);
        var (loud, _, _) = Label("hi!", pointer: 1);
        var a = Watch(rig, quiet, () => quiet.text == "hi!" && loud.text == "hi!");
        Assert.Equal(["<  ", "h< ", "hi<", "hi!"], a);
        // Both labels finish together, which shows that the missing audio source does not change
        // the pace.
        Assert.Equal("hi!", loud.text);
        // Four clicks in all, every one the loud label's.
        Assert.Equal(4, rig.App.Audio.Played.Count(p => p.Name == "typing"));
    }

    [Fact]
    public void Skipping_shows_all_but_the_last_character_and_then_the_whole_text()
    {
        using var rig = new EffectRig();
        var (label, tw, _) = Label("abcdefgh");
        // Three frames in, "a" is shown and the next character has just been counted.
        for (int i = 0; i < 3; i++) rig.Frame();
        Assert.Equal("a       ", label.text);
        // Skipping jumps from one character to seven of the eight; the last is still typed as a
        // step of its own.
        tw.SkipTypewriter();
        var seen = Watch(rig, label, () => label.text == "abcdefgh");
        Assert.Equal(["a       ", "abcdefg ", "abcdefgh"], seen);
    }

    [Fact]
    public void The_mission_result_types_its_comment_in_and_ends_on_the_whole_line()
    {
        using var g = new ResultHost();
        g.Launch();
        var config = GameConfig.Instance;
        // The mission must be set up first, since its TargetScore is read on the next line;
        // finishing on exactly that score counts as complete.
        config.InitMission();
        g.FinishStage(GameConfig.Mode.Mission, config.Mission!.TargetScore);
        var comment = ResultHost.View.Mission.MissionText;
        g.StepUntil(() => comment.node.ActiveInHierarchy, 4, "the comment");
        var seen = new HashSet<string>();
        // The condition also records the text each time it is checked, so the set fills while the
        // game is stepped.
        g.StepUntil(() => { seen.Add(comment.text); return comment.text == "Mission Complete"; }, 2, "the whole comment");
        // Seven letters and nine spaces make 16 characters, the length of "Mission Complete": the
        // untyped rest is held open by spaces.
        Assert.Contains("Mission         ", seen);
        Assert.True(seen.Count > 10, $"only {seen.Count} steps: it was not typed");
    }
}
