using Mirvo.Engine.Animation;

namespace Mirvo.Boot;

/// <summary>Put on the splash animator's state at which the game starts: entering it starts the start chain.</summary>
public sealed class FlashStartState : StateBehaviour
{
    public override void OnStateEntered(Animator animator, AnimatorState state) => Boot.Instance?.StartGame();
}
