using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>On the demo creature's attack and hurt states: when the state is left, the walk clears their flags.</summary>
public class AnimationFinish : StateMachineBehaviour
{
    public Move? Script;

    protected override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        Script = animator.GetComponent<Linker>()?.Euoplocephalus;
        Script?.AnimationFinished();
    }
}
