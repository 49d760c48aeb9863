/*
 * Steps animators built on the shared character controller and checks which states they enter, how
 * long clips last, the pose they output, and what they allocate. Each test gets its animator from
 * Character inside an EmptyScene, sets triggers, bools or floats, and then calls Advance by hand,
 * since setting a parameter does not move a state by itself. States are read back by layer index:
 * Idle and Wave on 0, Catch on 1, Throw and Empty on 2. The last tests cover ownership: what
 * belongs to the controller, to one animator and to one override table.
 */
using Gridiron.Engine;
using Gridiron.Game;
using Gridiron.Tests.Engine;
using Xunit;

namespace Gridiron.Tests.Engine;

public sealed class AnimatorTests
{
    /// <summary>
    /// Wraps the one shared controller in a new override table per animator, so a clip put in a
    /// slot by one test does not reach another character.
    /// </summary>
    private static Animator Character(EmptyScene s)
    {
        var anim = s.Scene.CreateObject("c").AddComponent<Animator>();
        anim.overrideController = new AnimatorOverrideController(CharacterAnimations.Controller);
        return anim;
    }

    [Fact]
    public void A_trigger_enters_its_state_on_the_next_step_and_the_clip_returns_to_empty_at_its_end()
    {
        using var s = new EmptyScene();
        var anim = Character(s);
        anim.SetTrigger("throw2");
        // Setting the trigger only records it. The Advance below takes the transition and uses the
        // trigger up, which is why IsTriggerSet then reads false.
        Assert.False(anim.GetCurrentAnimatorStateInfo(2).IsName("Throw"));
        anim.Advance(GameTime.FrameSeconds);
        Assert.True(anim.GetCurrentAnimatorStateInfo(2).IsName("Throw"));
        Assert.False(anim.IsTriggerSet("throw2"));

        // Starts at 1 because the step that entered Throw has already run; the loop adds the rest
        // until the clip is half played.
        int frames = 1;
        while (anim.GetCurrentAnimatorStateInfo(2).normalizedTime < 0.5f) { anim.Advance(GameTime.FrameSeconds); frames++; }
        Assert.Equal(15, frames);
        while (anim.GetCurrentAnimatorStateInfo(2).IsName("Throw")) anim.Advance(GameTime.FrameSeconds);
        Assert.True(anim.GetCurrentAnimatorStateInfo(2).IsName("Empty"));
    }

    [Theory]
    [InlineData("CatchLow", 1.7f, 26)]
    [InlineData("DiveLeft", 1.5f, 26)]
    public void The_catch_state_plays_its_slot_clip_at_the_catch_speed(string clip, float mult, int frames)
    {
        using var s = new EmptyScene();
        var anim = Character(s);
        var clips = CharacterAnimations.CatchClips();
        // The clip must be in the slot before the trigger plays it. Array.Find gives null for an
        // unknown name, and a null here would put the slot back on its default clip, so the
        // InlineData names must match the clips' own.
        anim.overrideController!["Catch3"] = Array.Find(clips, c => c.Name == clip);
        anim.SetFloat("catchMult", mult);
        anim.SetTrigger("catch");
        int n = 0;
        // Advances before testing, because Catch is not entered until the first step; a plain
        // while loop would end at once. The cap of 200 turns a state that never ends into a failed
        // range check instead of a hang. One frame of slack either way absorbs rounding at the
        // clip's end.
        do { anim.Advance(GameTime.FrameSeconds); n++; } while (anim.GetCurrentAnimatorStateInfo(1).IsName("Catch") && n < 200);
        Assert.InRange(n, frames - 1, frames + 1);
    }

    [Fact]
    public void A_bool_holds_its_state_until_cleared_and_speed_scales_every_layer()
    {
        using var s = new EmptyScene();
        var anim = Character(s);
        anim.SetBool("wave", true);
        anim.Advance(GameTime.FrameSeconds);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        // With speed at zero a step adds no time, so the two readings must match exactly. Clearing
        // the bool below still leads to Idle in one step: transitions do not wait for the clip's
        // time to move.
        anim.speed = 0;
        float before = anim.GetCurrentAnimatorStateInfo(0).normalizedTime;
        anim.Advance(GameTime.FrameSeconds);
        Assert.Equal(before, anim.GetCurrentAnimatorStateInfo(0).normalizedTime);
        anim.SetBool("wave", false);
        anim.Advance(GameTime.FrameSeconds);
        Assert.True(anim.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void A_finished_somersault_settles_the_short_way_round()
    {
        using var s = new EmptyScene();
        var anim = Character(s);
        anim.SetBool("flip", true);
        anim.PlayInFixedTime("Flip", 1, 0.3f);
        for (var i = 0; i < 80; i++) anim.Advance(GameTime.FrameSeconds);
        anim.SetBool("flip", false);
        // Read before the first step after the flip is cleared, so a jump on that very step is
        // caught too.
        float last = anim.Output[CharacterAnimations.Pitch];
        for (var i = 0; i < 30; i++)
        {
            anim.Advance(GameTime.FrameSeconds);
            float now = anim.Output[CharacterAnimations.Pitch];
            // DeltaAngle measures the short way round, so going from 350 to 5 counts as 15
            // degrees, not 345. The final check works the same way: a pitch settled near 360
            // passes as well as one near 0.
            Assert.True(MathF.Abs(MathX.DeltaAngle(last, now)) < 20f, $"jumped from {last} to {now}");
            last = now;
        }
        Assert.True(MathF.Abs(MathX.DeltaAngle(0, last)) < 2f);
    }

    [Fact]
    public void A_frame_of_a_running_character_allocates_nothing()
    {
        using var s = new EmptyScene();
        var anim = Character(s);
        // One pass through the states first: blends and poses are built the first time round.
        void Play()
        {
            anim.SetBool("wave", true);
            anim.SetFloat("catchMult", 1.5f);
            for (var i = 0; i < 30; i++) anim.Advance(GameTime.FrameSeconds);
            // Clearing the bool and firing the throw in the same pass takes layer 0 back out of
            // Wave while layer 2 plays a clip, so the measured run includes transitions as well as
            // steady playing.
            anim.SetBool("wave", false);
            anim.SetTrigger("throw2");
            for (var i = 0; i < 60; i++)
            {
                anim.Advance(GameTime.FrameSeconds);
                anim.SetFloat("speed", i / 60f);
                _ = anim.GetCurrentAnimatorStateInfo(2).IsName("Throw");
            }
        }
        Play();
        // The counter covers this thread only, which is enough because Advance is called directly
        // here. The second pass repeats the first exactly, so anything it allocates is a cost of
        // every pass, and even one byte fails.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void Animators_of_one_controller_share_its_parameter_names_but_never_their_values()
    {
        using var s = new EmptyScene();
        var a = Character(s);
        var b = Character(s);
        a.SetFloat("speed", 0.8f);
        a.SetBool("wave", true);
        a.SetTrigger("catch");
        // The second animator is read without ever being stepped, so a value found here could only
        // have come through the shared controller.
        Assert.Equal(0f, b.GetFloat("speed"));
        Assert.False(b.GetBool("wave"));
        Assert.False(b.IsTriggerSet("catch"));

        // A character built after another was used starts from the declared defaults.
        a.Advance(GameTime.FrameSeconds);
        var c = Character(s);
        Assert.Equal(0f, c.GetFloat("speed"));
        Assert.False(c.GetBool("wave"));
        Assert.True(c.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void Names_the_controller_does_not_declare_keep_their_own_values_and_a_new_controller_clears_them()
    {
        using var s = new EmptyScene();
        var anim = Character(s);
        // "wave" is declared a bool: a float of the same name is a value apart.
        anim.SetFloat("wave", 3f);
        anim.SetFloat("made-up", 2f);
        anim.SetTrigger("made-up");
        Assert.Equal(3f, anim.GetFloat("wave"));
        Assert.False(anim.GetBool("wave"));
        Assert.Equal(2f, anim.GetFloat("made-up"));
        Assert.True(anim.IsTriggerSet("made-up"));

        // A minimal controller that declares neither name, with one layer resting in its only
        // state. Assigning it must drop the float kept beside the bool "wave" as well as the
        // made-up values.
        var other = new AnimatorController("other") { PoseChannels = 1 };
        other.Parameters["late"] = ParameterKind.Float;
        other.Layers.Add(new AnimatorLayer("Base", "Still").Add(new AnimatorState("Still")));
        anim.runtimeController = other;
        Assert.Equal(0f, anim.GetFloat("wave"));
        Assert.Equal(0f, anim.GetFloat("made-up"));
        Assert.False(anim.IsTriggerSet("made-up"));
    }

    [Fact]
    public void Override_tables_of_one_controller_keep_their_own_clips_and_fall_back_to_its_defaults()
    {
        var c = CharacterAnimations.Controller;
        var (a, b) = (new AnimatorOverrideController(c), new AnimatorOverrideController(c));
        a["Catch3"] = CharacterAnimations.DiveLeft;
        // A name the controller lacks is stored and read back rather than rejected, but only in
        // this table; the other one gives null for it.
        a["no such slot"] = CharacterAnimations.DiveHigh;
        Assert.Same(CharacterAnimations.DiveLeft, a["Catch3"]);
        Assert.Same(c.Slots["Catch3"], b["Catch3"]);
        Assert.Same(CharacterAnimations.DiveHigh, a["no such slot"]);
        Assert.Null(b["no such slot"]);
        // Assigning null removes an override instead of storing an empty clip: a declared slot
        // falls back to the controller's default, and an undeclared one reads null again.
        a["Catch3"] = null;
        a["no such slot"] = null;
        Assert.Same(c.Slots["Catch3"], a["Catch3"]);
        Assert.Null(a["no such slot"]);
    }
}
