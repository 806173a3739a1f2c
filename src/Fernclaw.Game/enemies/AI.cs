using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The standing brain: grazes (idle, eat, wander), turns alert when the herd is alarmed, then
/// runs to the run-off goal or at the player, attacks in the player's reach zone. Every ground
/// animal carries it; its contact rules (reach zone, escape zone) run even while it is disabled.
/// </summary>
public sealed class AI : EnemyBrainBase
{
    public enum AIState
    {
        Idle = 0,
        Walking = 1,
        Eating = 2,
        Running = 3,
        Alert = 4,
        Attacking = 5,
        Death = 6,
    }

    public AIState currentState = AIState.Idle;
    public bool Attacker;
    public float walkingSpeed = 3.5f;
    public float runningSpeed = 7f;
    public Animator? animator;
    public NavMeshAgent? agent;
    public bool switchAction;

    /// <summary>The herd alert: raised by rifle shots (and the F key), read by every standing animal.</summary>
    public static bool GetAlert
    {
        get => HerdAlert.Running?.Raised ?? false;
        set { if (HerdAlert.Running is { } a) a.Raised = value; }
    }

    /// <summary>One world's herd alert (<see cref="GetAlert"/> reads the running world's).</summary>
    public sealed class HerdAlert : WorldShared<HerdAlert>
    {
        public bool Raised;
    }

    public float alertTime = 5f;
    public float actionTimer;
    public GameObject? Target;

    /// <summary>An escape is counted once even when several of the animal's colliders touch the zone.</summary>
    [NotCloned] bool escaped;

    protected override bool IsDead => currentState == AIState.Death;

    public override bool Charging => Attacker && currentState == AIState.Running;

    protected override void Start()
    {
        HerdAlert.Of(World).Raised = false;
        _levelSelection = LevelSelection.Of(World);
        Player = World.FindWithTag(GameTags.Player);
        Target = World.FindWithTag(GameTags.Target);
        agent = GetComponent<NavMeshAgent>();
        if (agent is not null)
        {
            agent.StoppingDistance = 0f;
            agent.AutoBraking = true;
        }
        animator = GetComponent<Animator>();
        currentState = AIState.Idle;
        actionTimer = Random.Range(0.1f, 2f);
        alertTime = Random.Range(3f, 6f);
        SwitchAnimationState(AIState.Idle);
        SetUpOverlay();
        Attacker = Stage?.Attacker ?? false;
        TakeStageHealth();
    }

    protected override void Update()
    {
        if (ActionCamera.IsOn(World))
        {
            if (animator is not null) animator.Enabled = false;
            if (agent is not null) agent.Speed = 0f;
            HideOverlay();
            return;
        }
        if (animator is not null) animator.Enabled = true;
        ShowEnemyHealth();
        ShowEnemyLocation();
        if (Input.GetKeyDown(Key.F)) HerdAlert.Of(World).Raised = true;
        if (actionTimer > 0f) actionTimer -= Time.DeltaTime;
        else switchAction = true;

        switch (currentState)
        {
            case AIState.Idle:
                if (HerdAlert.Of(World).Raised) GoAlert();
                else if (switchAction)
                {
                    SetSpeed(0f);
                    actionTimer = Random.Range(14, 22);
                    currentState = AIState.Eating;
                    SwitchAnimationState(AIState.Eating);
                }
                break;
            case AIState.Walking:
                if (HerdAlert.Of(World).Raised) GoAlert();
                else
                {
                    SetSpeed(walkingSpeed);
                    if (DoneReachingDestination()) currentState = AIState.Idle;
                }
                break;
            case AIState.Eating:
                if (HerdAlert.Of(World).Raised) GoAlert();
                else if (switchAction && EatingLoopDone())
                {
                    agent?.SetDestination(RandomNavSphere(Transform.Position, Random.Range(15, 30)));
                    currentState = AIState.Walking;
                    SwitchAnimationState(AIState.Walking);
                }
                break;
            case AIState.Running:
                SetSpeed(runningSpeed);
                GameObject? goal;
                if (Attacker)
                {
                    if (Player is null) Player = World.FindWithTag(GameTags.Player);
                    goal = Player;
                }
                else goal = Target;
                if (goal is not null) agent?.SetDestination(goal.Transform.Position);
                break;
            case AIState.Alert:
                SetSpeed(0f);
                alertTime = Math.Clamp(alertTime, 0f, 10f);
                if (alertTime > 0f) alertTime -= Time.DeltaTime;
                else
                {
                    currentState = AIState.Running;
                    SwitchAnimationState(AIState.Running);
                }
                break;
            case AIState.Attacking:
                SetSpeed(0f);
                DrainPlayer(Player);
                break;
        }
        switchAction = false;
    }

    /// <summary>The eating clip has reached the end of a loop (or there is no clip to wait for).</summary>
    bool EatingLoopDone()
    {
        if (animator is null) return true;
        float t = animator.GetCurrentStateInfo(0).NormalizedTime;
        return t - MathF.Floor(t) > 0.99f;
    }

    void GoAlert()
    {
        currentState = AIState.Alert;
        SwitchAnimationState(AIState.Alert);
    }

    void SetSpeed(float speed)
    {
        if (agent is not null) agent.Speed = speed;
    }

    /// <summary>An attacking animal takes 100 hit points from the player every frame.</summary>
    internal static void DrainPlayer(GameObject? player)
    {
        var body = player?.GetComponent<playercontroller>();
        if (body is not null) body.hitpoints -= 100f;
    }

    public void SwitchAnimationState(AIState state)
    {
        if (animator is null) return;
        animator.SetBool(AnimParams.IsEating, state == AIState.Eating);
        animator.SetBool(AnimParams.IsRunning, state == AIState.Running);
        animator.SetBool(AnimParams.IsWalking, state == AIState.Walking);
        animator.SetBool(AnimParams.IsAlert, state == AIState.Alert);
        animator.SetBool(AnimParams.IsAttacking, state == AIState.Attacking);
        animator.SetBool(AnimParams.IsDead, state == AIState.Death);
    }

    /// <summary>The agent has arrived: nothing pending, within stopping distance, and no path or standing still.</summary>
    public bool DoneReachingDestination()
    {
        if (agent is null) return true;
        return !agent.PathPending && agent.RemainingDistance <= agent.StoppingDistance && (!agent.HasPath || agent.Velocity.LengthSquared() == 0f);
    }

    /// <summary>A random point within <paramref name="distance"/> of <paramref name="origin"/>, moved onto the navigation mesh.</summary>
    public Vector3 RandomNavSphere(Vector3 origin, float distance)
    {
        var point = Random.InsideUnitSphere * distance + origin;
        // Off the mesh entirely the animal stays where it is rather than heading for a point that does not exist.
        return World.Navigation.SamplePosition(point, out var hit, distance) ? hit.Position : origin;
    }

    public void GetHitAnimation() => animator?.SetTrigger(AnimParams.GetHit);

    protected override void OnTriggerEnter(Collider other)
    {
        int layer = other.GameObject.Layer;
        if (layer == GameLayers.ReachZone)
        {
            currentState = AIState.Attacking;
            SwitchAnimationState(AIState.Attacking);
        }
        else if (layer == GameLayers.EscapeZone)
        {
            if (escaped) return;
            escaped = true;
            if (GameManager.Of(World) is { } hunt) hunt.EnemyRan++;
            ClonePool.Remove(GameObject); // back to the wave pool (anything else is destroyed)
        }
    }

    public override void Death()
    {
        Showhealth = false;
        currentState = AIState.Death;
        SwitchAnimationState(AIState.Death);
        SetSpeed(0f);
        CountKill();
        DisableColliders();
        if (agent is not null) agent.Enabled = false;
        RemoveOverlay();
    }
}
