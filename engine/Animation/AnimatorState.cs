namespace Mirvo.Engine.Animation;

/// <summary>A named state of an <see cref="Animator"/>, with the behaviours told when it is entered.</summary>
public sealed class AnimatorState
{
    /// <summary>The state's name, unique within its animator.</summary>
    public string Name { get; set; } = string.Empty;

    /// <summary>Behaviours told when the state is entered, in order.</summary>
    public List<StateBehaviour> Behaviours { get; set; } = [];
}
