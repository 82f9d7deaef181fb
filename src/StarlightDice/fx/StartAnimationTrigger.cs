using StarlightDice.Engine;
using StarlightDice.Engine.Animation;

namespace StarlightDice.Fx;

/// <summary>Fires the trigger "Trigger" on its object's animation state machine each time the object is shown.</summary>
public sealed class StartAnimationTrigger : Component
{
    public const string TriggerName = "Trigger";

    public Animator? anim;

    protected override void Awake() => anim = GetComponent<Animator>();

    protected override void OnEnable() => anim?.SetTrigger(TriggerName);
}
