/*
 * Drives ScanAnimation frame by frame on a headless engine and checks the centre and radius it
 * writes to the static ScanVolume, its state, and the weights and on/off state of its volumes.
 * Tests start from the Animation helper, act through keys, a custom input component or direct
 * calls, and then advance the engine with Run or RadiiOverFrames. Expected values are frame counts
 * at 1/60 s, so an extra or missing Run shifts them. The shared static state is why the class
 * belongs to a named collection.
 */
using System.Numerics;
using Mirvo.Engine.Input;
using Mirvo.Engine.Scene;
using Mirvo.Engine.Volumes;
using Mirvo.Tests.Shared;
using static Mirvo.Render.ScanAnimation;

namespace Mirvo.Render.Tests;

/// <summary>The scan animation on a headless engine at 60 frames a second.</summary>
[Collection(ScanStateCollection.Name)]
public sealed class ScanAnimationTests
{
    private readonly HeadlessEngine _host = new();

    public ScanAnimationTests()
    {
        // ScanVolume's fields are static and outlive a test. xUnit creates a new instance of the
        // class for each test, so this reset runs before every one of them.
        ScanVolume.scanPos = Vector3.Zero;
        ScanVolume.scanRadius = 0f;
    }

    [Fact]
    public void The_scan_key_starts_a_wave_that_grows_180_a_second_and_holds_at_its_first_radius_past_300()
    {
        ScanAnimation animation = Animation(new Vector3(1, 0, 2));

        Press(Key.LeftControl);
        // At 180 units a second and 60 frames a second the radius grows by 3 a frame, so 300 is
        // reached at index 99, the 100th frame. The remaining 10 frames show that it holds.
        List<float> radii = RadiiOverFrames(110);

        int end = radii.FindIndex(r => r >= 300f);
        Assert.Equal(99, end);
        for (int i = 0; i <= end; i++)
            Assert.Equal(3f * (i + 1), radii[i], 3);
        Assert.All(radii[end..], r => Assert.Equal(radii[end], r));
        // The radius may pass 300 by no more than one step of 3.
        Assert.InRange(radii[end], 300f, 303f);
        // Without AutoEnd the wave stops growing but does not end, so the state stays StarScan.
        Assert.Equal(CurState.StarScan, animation.CurrentState);
        Assert.Equal(new Vector3(1, 0, 2), ScanVolume.scanPos);
    }

    [Fact]
    public void With_auto_end_the_frame_that_reaches_the_end_distance_ends_the_wave_and_a_new_press_restarts_it()
    {
        ScanAnimation animation = Animation(Vector3.Zero);
        animation.AutoEnd = true;

        Press(Key.LeftControl);
        // The 100th frame would reach 300 and resets the radius to 0 instead; the 101st shows that
        // it stays there.
        List<float> radii = RadiiOverFrames(101);
        Press(Key.LeftControl);
        List<float> restarted = RadiiOverFrames(2);

        int end = radii.IndexOf(0f);
        Assert.Equal(99, end);
        // The last radius before the end is 99 steps of 3, or 297. The bounds allow for rounding.
        Assert.True(radii[end - 1] is > 294f and < 300f);
        Assert.All(radii[end..], r => Assert.Equal(0f, r));
        Assert.Equal(3f, restarted[0], 4);
        Assert.Equal(6f, restarted[1], 4);
        Assert.Equal(CurState.StarScan, animation.CurrentState);
    }

    [Fact]
    public void A_start_during_a_wave_restarts_it_from_0_and_the_custom_input_key_does_the_same_when_it_drives_the_animation()
    {
        ScanAnimation animation = Animation(Vector3.Zero);
        ScanEffectCustomInput input = animation.SceneObject.AddComponent<ScanEffectCustomInput>();
        // The input component needs a frame to take over the animation. The test never sets
        // customInput itself, yet expects it to be true at the end.
        _host.Run();

        animation.StartScan();
        // Brings the wave to about 150, so a restart is easy to tell from continued growth. The
        // returned radii are not needed.
        RadiiOverFrames(50);
        Press(Key.V);
        List<float> afterKey = RadiiOverFrames(2);
        Press(Key.LeftControl);
        // If LeftControl still worked here, the wave would restart and give 3 after this frame.
        // Going on from 3 to 6 proves the key was ignored.
        float afterOwnKey = RadiiOverFrames(1)[0];

        Assert.True(animation.customInput);
        // The animation's frame call runs before the input's here, so the restarted wave grows from the next frame.
        Assert.Equal(0f, afterKey[0]);
        Assert.Equal(3f, afterKey[1], 4);
        Assert.Equal(6f, afterOwnKey, 4);   // the own key is off while the custom input drives
        Assert.Same(animation, input.SceneObject.GetComponent<ScanAnimation>());
    }

    [Fact]
    public void Stealth_vision_fades_its_volume_in_to_exactly_1_holds_the_wave_and_fades_out_to_exactly_0_before_switching_it_off()
    {
        ScanAnimation animation = Animation(new Vector3(0, 0, 4));
        Volume volume = SwitchedOffVolume("In Stealth Vision");
        animation.inStealthVisionVolume = volume;
        animation.mode = Mode.StealthVision;

        // The key is held down, not tapped as in Press, because stealth vision lasts while it is
        // down and fades out once it is let go.
        _host.Engine.Keyboard.SetKey(Key.LeftControl, true);
        var fadeIn = new List<float>();
        for (int i = 0; i < 16; i++)
        {
            _host.Run();
            fadeIn.Add(volume.Weight);
        }
        List<float> hold = RadiiOverFrames(40);
        _host.Engine.Keyboard.SetKey(Key.LeftControl, false);
        var fadeOut = new List<(float Weight, bool On)>();
        for (int i = 0; i < 18; i++)
        {
            _host.Run();
            fadeOut.Add((volume.Weight, volume.SceneObject.ActiveSelf));
        }

        int last = fadeIn.IndexOf(1f);
        Assert.Equal(14, last);   // 15 steps of 1/60 s make the 0.25 s
        for (int k = 0; k < last; k++)
        {
            float p = (k + 1) / 15f;
            // The weight follows the smooth curve 3p² - 2p³, with p the share of the fade that has
            // passed. In the first frame p is 1/15, which gives about 0.013.
            Assert.Equal(3 * p * p - 2 * p * p * p, fadeIn[k], 3);
            Assert.True(fadeIn[k] < fadeIn[k + 1]);
        }
        Assert.Equal(new Vector3(0, 0, 4), ScanVolume.scanPos);
        Assert.InRange(hold.Max(), 100f, 103f);
        // The last radius equals the largest, so the wave has stopped growing by the end of the 40
        // frames instead of shrinking or starting over.
        Assert.Equal(hold.Max(), hold[^1]);
        int zero = fadeOut.FindIndex(f => f.Weight == 0f);
        Assert.Equal(14, zero);
        Assert.All(fadeOut[..zero], f => Assert.True(f.On && f.Weight > 0f));
        // The frame that reaches weight 0 still has the volume switched on, and only the next one
        // switches it off. Frames 15 to 17 of the loop cover that later state.
        Assert.True(fadeOut[zero].On);
        Assert.All(fadeOut[(zero + 1)..], f => Assert.Equal((0f, false), f));
        Assert.Equal(0f, ScanVolume.scanRadius);
        Assert.Equal(CurState.End, animation.CurrentState);
    }

    [Fact]
    public void The_transition_volume_is_on_only_during_the_fades_and_the_in_volume_only_while_it_holds()
    {
        ScanAnimation animation = Animation(Vector3.Zero);
        animation.useTransitionVolume = true;
        // 0.1 s is 6 frames, the length of the loop below, so the transition weight peaks about
        // halfway through and the fade is over when the loop ends.
        animation.transitionTime = 0.1f;
        Volume inside = SwitchedOffVolume("In"), transition = SwitchedOffVolume("Transition");
        animation.inStealthVisionVolume = inside;
        animation.transitionStealthVisionVolume = transition;

        // The states are read before any frame runs, so the call itself must switch the transition
        // volume on.
        animation.StartStealthVision();
        (bool, bool) fading = (inside.SceneObject.ActiveSelf, transition.SceneObject.ActiveSelf);
        float peak = 0f;
        for (int i = 0; i < 6; i++)
        {
            _host.Run();
            peak = Math.Max(peak, transition.Weight);
        }
        (bool, bool) holding = (inside.SceneObject.ActiveSelf, transition.SceneObject.ActiveSelf);
        animation.EndStealthVision();
        _host.Run();
        (bool, bool) fadingOut = (inside.SceneObject.ActiveSelf, transition.SceneObject.ActiveSelf);
        // Ten more frames outlast the 6-frame fade-out, so both volumes must be off by then.
        _host.Run(10);

        Assert.Equal((false, true), fading);
        Assert.Equal(1f, peak, 2);   // the curve's middle key
        Assert.Equal((true, false), holding);
        Assert.Equal((false, true), fadingOut);
        Assert.Equal((false, false), (inside.SceneObject.ActiveSelf, transition.SceneObject.ActiveSelf));
        Assert.Equal(0f, transition.Weight, 3);
    }

    [Fact]
    public void Switching_the_animation_off_during_stealth_vision_ends_it_with_the_volumes_off_and_no_wave()
    {
        ScanAnimation animation = Animation(Vector3.Zero);
        animation.useTransitionVolume = true;
        Volume inside = SwitchedOffVolume("In"), transition = SwitchedOffVolume("Transition");
        animation.inStealthVisionVolume = inside;
        animation.transitionStealthVisionVolume = transition;
        animation.StartStealthVision();
        // 30 frames are twice the default fade of 0.25 s, so vision is holding and its wave is
        // under way. The assertion below confirms this, as the later checks would mean little if
        // nothing had started.
        _host.Run(30);
        Assert.True(inside.SceneObject.ActiveSelf && ScanVolume.scanRadius > 0f);

        animation.Enabled = false;
        _host.Run();

        Assert.Equal(CurState.End, animation.CurrentState);
        Assert.False(inside.SceneObject.ActiveSelf);
        Assert.False(transition.SceneObject.ActiveSelf);
        Assert.Equal(0f, ScanVolume.scanRadius);
    }

    [Theory]
    [InlineData(Mode.Scan)]
    [InlineData(Mode.StealthVision)]
    public void The_centre_is_the_custom_source_and_the_own_position_once_that_source_is_destroyed(Mode mode)
    {
        ScanAnimation animation = Animation(new Vector3(5, 0, 5));
        animation.mode = mode;
        animation.customInput = true;
        animation.useThisAsScanSource = false;
        // With no fade time, the stealth vision row can be checked after a single frame, just like
        // the scan row.
        animation.transitionTime = 0f;
        var source = new SceneObject("Source", _host.Engine);
        source.Transform.LocalPosition = new Vector3(-2, 1, 0);
        animation.customScanSource = source.Transform;

        if (mode == Mode.Scan)
            animation.StartScan();
        else
            animation.StartStealthVision();
        _host.Run();
        Vector3 atSource = ScanVolume.scanPos;
        // The wave is still running when its source goes away. The next frame must fall back to
        // the animation's own position and log nothing.
        SceneObject.DestroyNow(source);
        _host.Run();

        Assert.Equal(new Vector3(-2, 1, 0), atSource);
        Assert.Equal(new Vector3(5, 0, 5), ScanVolume.scanPos);
        Assert.Empty(_host.Log.Entries);
    }

    [Fact]
    public void The_custom_input_toggles_stealth_vision_and_a_press_during_a_wave_changes_nothing()
    {
        ScanAnimation animation = Animation(Vector3.Zero);
        animation.mode = Mode.StealthVision;
        animation.SceneObject.AddComponent<ScanEffectCustomInput>();
        _host.Run();
        var states = new List<CurState>();

        // One frame follows each step. The first two presses start and end stealth vision; the
        // third step starts a plain wave by a direct call, so the last press arrives while that
        // wave runs and must leave the state alone.
        foreach (Action step in new Action[] { () => Press(Key.V), () => Press(Key.V), animation.StartScan, () => Press(Key.V) })
        {
            step();
            _host.Run();
            states.Add(animation.CurrentState);
        }

        Assert.Equal([CurState.StartSteatlhVision, CurState.End, CurState.StarScan, CurState.StarScan], states);
    }

    private ScanAnimation Animation(Vector3 position)
    {
        var obj = new SceneObject("Scan Source", _host.Engine);
        obj.Transform.LocalPosition = position;
        ScanAnimation animation = obj.AddComponent<ScanAnimation>();
        // Runs one frame so that the component is set up before the test acts. Callers count their
        // frames from the one after it.
        _host.Run();
        return animation;
    }

    private Volume SwitchedOffVolume(string name)
    {
        var obj = new SceneObject(name, _host.Engine);
        Volume volume = obj.AddComponent<Volume>();
        // Switched off only after the component is added, so a volume found on later was switched
        // on by the animation.
        obj.SetActive(false);
        return volume;
    }

    /// <summary>A key that goes down and up again before the next frame.</summary>
    private void Press(Key key)
    {
        _host.Engine.Keyboard.SetKey(key, true);
        _host.Engine.Keyboard.SetKey(key, false);
    }

    /// <summary>
    /// Advances the engine as well as measuring: entry i is the radius after i + 1 further frames,
    /// and a second call continues where the first stopped.
    /// </summary>
    private List<float> RadiiOverFrames(int frames)
    {
        var radii = new List<float>(frames);
        for (int i = 0; i < frames; i++)
        {
            _host.Run();
            radii.Add(ScanVolume.scanRadius);
        }
        return radii;
    }
}
