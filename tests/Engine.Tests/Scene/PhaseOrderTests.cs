/*
 * Checks the order of the phases within one engine frame. Probes in a component, an animator state
 * and the renderer each append to one static list. Frame 1 starts the component, which leaves a
 * routine and a task waiting; then a native message is sent and a destroy requested, and the calls
 * of frame 2 must match the expected list exactly.
 */
using System.Collections;
using Mirvo.Engine.Animation;
using Mirvo.Engine.Scene;
using Mirvo.Tests.Shared;

namespace Mirvo.Engine.Tests.Scene;

public sealed class PhaseOrderTests
{
    private static readonly List<string> Calls = [];

    private sealed class Probe : Component
    {
        protected override void OnStarted()
        {
            Calls.Add("start");
            StartRoutine(Routine());
            _ = Continuation();
        }

        protected override void OnFrame() => Calls.Add("frame");
        protected override void OnGui() => Calls.Add("gui");
        protected override void OnDestroyed() => Calls.Add("destroyed");

        public void OnNative(string text) => Calls.Add("native:" + text);

        private static IEnumerator Routine()
        {
            // Puts the rest off to the next frame, where it runs after the frame calls.
            yield return null;
            Calls.Add("routine");
        }

        private static async Task Continuation()
        {
            // Gives up control during the start call; the rest runs in the next frame, ahead of
            // the frame calls.
            await Task.Yield();
            Calls.Add("task");
        }
    }

    private sealed class EnterProbe : StateBehaviour
    {
        public override void OnStateEntered(Animator animator, AnimatorState state) => Calls.Add("animator:" + state.Name);
    }

    private sealed class RenderProbe : IFrameRenderer
    {
        public void RenderFrame(Engine engine) => Calls.Add("render");
    }

    [Fact]
    public void A_frame_runs_its_phases_in_order()
    {
        var host = new HeadlessEngine();
        host.Engine.Renderer = new RenderProbe();
        var obj = new SceneObject("probe", host.Engine);
        obj.AddComponent<Probe>();
        var animator = obj.AddComponent<Animator>();
        animator.States = [new AnimatorState { Name = "Intro" }, new AnimatorState { Name = "Next", Behaviours = [new EnterProbe()] }];
        animator.Transitions = [new AnimatorTransition { From = "Intro", To = "Next", ExitTime = 0 }];
        animator.Enabled = false;
        animator.Enabled = true; // re-enter the default state with the states in place

        host.Run(); // frame 1: starts; the routine and the task wait for the next frame
        Calls.Clear();
        // Sent after the list is cleared, so that its entry is kept; it names the object and the
        // method to call.
        host.Engine.NativeMessages.Send("probe", "OnNative", "hi");
        // Only queued, so the object lives through the whole of frame 2 and its destroyed entry
        // comes last.
        SceneObject.Destroy(obj);
        host.Run();

        Assert.Equal(["native:hi", "task", "frame", "routine", "animator:Next", "render", "gui", "destroyed"], Calls);
    }
}
