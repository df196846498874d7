/*
 * Checks the frame on which routine waits resume, what ends a routine early, and how curves
 * interpolate, clamp and order their keys. The routine tests add small components whose OnStarted
 * starts a routine, then run a fixed number of frames and compare frame counts or the number of
 * live routines. The curve tests call Evaluate directly and need no engine.
 */
using System.Collections;
using Mirvo.Engine.Animation;
using Mirvo.Engine.Routines;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Timing;

public sealed class RoutineAndCurveTests
{
    private sealed class Waiter : Component
    {
        /// <summary>
        /// -1 is no real frame count, so it marks a wait that has not resumed.
        /// </summary>
        public long ResumedOnFrame = -1;
        public long StartedOnFrame;
        public float Seconds;

        protected override void OnStarted()
        {
            StartedOnFrame = Engine.Clock.FrameCount;
            StartRoutine(Wait());
        }

        private IEnumerator Wait()
        {
            yield return new WaitSeconds(Seconds);
            ResumedOnFrame = Engine.Clock.FrameCount;
        }
    }

    /// <summary>
    /// 15 frames of 1/60 s make 0.25 s. A wait of 0 s still resumes one frame later, not in the
    /// frame that started it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 1.0 / 60.0, 15)]
    [InlineData(0.25f, 0.1, 3)]  // 0.3 s is the first frame at or past 0.25 s
    [InlineData(0f, 1.0 / 60.0, 1)]
    public void A_wait_resumes_on_the_first_frame_at_or_past_its_time(float seconds, double frameTime, int framesLater)
    {
        var host = new HeadlessEngine();
        var obj = new SceneObject("w", host.Engine);
        // Seconds must be set before OnStarted reads it through Wait, so the object is activated
        // only afterwards.
        obj.SetActive(false);
        var waiter = obj.AddComponent<Waiter>();
        waiter.Seconds = seconds;
        obj.SetActive(true);

        host.Run(framesLater + 2, frameTime);

        Assert.Equal(waiter.StartedOnFrame + framesLater, waiter.ResumedOnFrame);
    }

    [Fact]
    public void Routines_of_a_deactivated_object_stop()
    {
        var host = new HeadlessEngine();
        var obj = new SceneObject("w", host.Engine);
        obj.SetActive(false);
        var waiter = obj.AddComponent<Waiter>();
        // 0.05 s is about three default frames, so the wait is still pending after the single
        // frame below, and the ten frames after deactivation would be enough to finish it.
        waiter.Seconds = 0.05f;
        obj.SetActive(true);
        host.Run();
        obj.SetActive(false);
        host.Run(10);

        Assert.Equal(-1, waiter.ResumedOnFrame);
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    private sealed class Recursive : Component
    {
        protected override void OnStarted() => StartRoutine(Deeper());

        private static IEnumerator Deeper()
        {
            // An iterator body runs only when advanced, so this call creates one enumerator and
            // returns. The nesting grows as the runner steps into each one, not on the call stack
            // here.
            yield return Deeper();
        }
    }

    [Fact]
    public void A_routine_nesting_without_end_is_stopped_with_an_error_instead_of_hanging_the_frame()
    {
        var host = new HeadlessEngine();
        new SceneObject("r", host.Engine).AddComponent<Recursive>();

        host.Run(2);

        Assert.Single(host.Log.Entries, e => e.Kind == Mirvo.Engine.Logging.LogKind.Error && e.Text.Contains("nests more than"));
        Assert.Equal(0, host.Engine.Routines.Count);
    }

    public static TheoryData<float, float> CurvePoints => new()
    {
        { -1f, 0f },   // clamped before the first key
        { 0f, 0f },    // at keys
        { 1f, 1f },
        { 2f, 0.5f },
        { 0.5f, 0.5f }, // between keys with zero tangents: smooth step, symmetric
        { 3f, 0.5f },  // clamped after the last key
    };

    [Theory]
    [MemberData(nameof(CurvePoints))]
    public void Curve_values_at_keys_between_keys_and_outside(float time, float expected)
    {
        var curve = new Curve(new CurveKey(0, 0), new CurveKey(1, 1), new CurveKey(2, 0.5f));
        Assert.Equal(expected, curve.Evaluate(time), 5);
    }

    [Fact]
    public void Curve_tangents_shape_the_segment_and_a_linear_curve_is_straight()
    {
        // The line rises 1 over 2 seconds, a slope of 0.5, which gives 0.25 at 0.5 s and 0.75 at
        // 1.5 s.
        var line = Curve.Linear(0, 0, 2, 1);
        Assert.Equal(0.25f, line.Evaluate(0.5f), 5);
        Assert.Equal(0.75f, line.Evaluate(1.5f), 5);

        var eased = new Curve(new CurveKey(0, 0, 0, 0), new CurveKey(1, 1, 0, 0));
        Assert.Equal(0.15625f, eased.Evaluate(0.25f), 5); // 3t² − 2t³
        // A curve without keys evaluates to 0, while a key whose time is NaN is refused, as it has
        // no place in an order by time.
        Assert.Equal(0f, new Curve().Evaluate(0.3f));
        Assert.Throws<ArgumentException>(() => new Curve(new CurveKey(float.NaN, 1f)));
    }

    [Fact]
    public void Keys_at_the_same_time_keep_their_order_so_a_step_jumps_to_the_later_key()
    {
        // A staircase of 20 steps: at each whole second the value jumps from i to i + 1.
        var keys = new List<CurveKey>();
        for (int i = 0; i < 20; i++)
        {
            keys.Add(new CurveKey(i, i));
            keys.Add(new CurveKey(i, i + 1));
        }
        keys.Reverse(); // the curve sorts by time; keys of one time must stay in their given order
        // Reversing also swapped the two keys of each time, so this swaps them back: (1,2) (1,1)
        // (0,1) (0,0) becomes (1,1) (1,2) (0,0) (0,1). Times now descend, but each pair is in its
        // given order.
        for (int i = 0; i < keys.Count; i += 2)
            (keys[i], keys[i + 1]) = (keys[i + 1], keys[i]);

        var curve = new Curve([.. keys]);

        // Just after second i the curve runs flat from (i, i + 1) to (i + 1, i + 1). The last step
        // is left out because no segment follows it.
        for (int i = 0; i < 19; i++)
            Assert.Equal(i + 1, curve.Evaluate(i + 0.001f), 2);
    }
}
