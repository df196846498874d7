/*
 * Checks that gaps in an animator's lists are tolerated and that an exception in an animator does
 * not end the frame. Both tests run whole frames on a headless engine, then read the animator, the
 * log and the labels.
 */
using Mirvo.Engine.Animation;
using Mirvo.Engine.Logging;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Timing;

public sealed class AnimatorTests
{
    private sealed class Entered : StateBehaviour
    {
        public int Count;

        public override void OnStateEntered(Animator animator, AnimatorState state) => Count++;
    }

    [Fact]
    public void Null_states_and_transitions_are_skipped_and_the_frame_goes_on()
    {
        var host = new HeadlessEngine();
        var obj = new SceneObject("a", host.Engine);
        // The object stays inactive until both lists are set, so the animator never becomes active
        // with only part of its setup.
        obj.SetActive(false);
        var entered = new Entered();
        var animator = obj.AddComponent<Animator>();
        animator.States = [new AnimatorState { Name = "Intro" }, null!, new AnimatorState { Name = "Next", Behaviours = [entered] }];
        animator.Transitions = [null!, new AnimatorTransition { From = "Intro", To = "Next", ExitTime = 0 }];
        obj.SetActive(true);

        host.Run(4);

        // Four frames run but the state is entered once: staying in Next does not notify its
        // behaviours again.
        Assert.Equal(1, entered.Count);
        Assert.Equal("Next", animator.CurrentState?.Name);
        Assert.DoesNotContain(host.Log.Entries, e => e.Kind == LogKind.Exception);
    }

    [Fact]
    public void A_failing_animator_is_logged_and_the_frame_goes_on()
    {
        var host = new HeadlessEngine();
        var obj = new SceneObject("a", host.Engine);
        var animator = obj.AddComponent<Animator>();
        obj.AddComponent<Mirvo.Engine.Gui.TextLabel>().Text = "later phases ran";
        animator.States = [new AnimatorState { Name = "Intro" }];
        animator.Play("Intro");
        host.Run();
        // The frame before this ran with a valid list, so the exception logged next comes from the
        // null one.
        animator.Transitions = null!;

        host.Run();

        Assert.Contains(host.Log.Entries, e => e.Kind == LogKind.Exception);
        Assert.Single(host.Engine.Gui.Labels);
    }
}
