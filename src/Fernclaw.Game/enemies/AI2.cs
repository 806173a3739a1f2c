/*
 * Moves an animal round a loop of path points with a navigation agent and, on attacking stages,
 * lets it break off to charge the player. Start reads the stage and picks the first state; Update
 * then does the frame's work for currentState. The timer near the top of Update raises Attacking,
 * and the walking or running case consumes it further down in the same frame, so that order
 * matters. Contact with a reach zone sets the attacking state from outside Update, and Death ends
 * the cycle.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The path-following brain of walking and running stages: walks or runs its waypoint loop until
/// the escape zone; on attacking stages now and then charges the player. Its contact rules run
/// even while it is disabled; the escape itself is counted by the standing brain beside it.
/// </summary>
public sealed class AI2 : EnemyBrainBase
{
    public enum AIState
    {
        Walking = 0,
        Running = 1,
        RunningToAttacking = 2,
        Attacking = 3,
        Death = 4,
    }

    public PathBuilder_Wend? myPathBuilder;
    /// <summary>
    /// Index of the point to head for next, not the one being approached, since it moves on as soon
    /// as a destination is set.
    /// </summary>
    public int destPoint;
    public NavMeshAgent? agent;
    public AIState currentState = AIState.Running;
    public bool Attacker;
    /// <summary>
    /// Lasts for one Update: a charge roll sets it and the last statement of Update clears it.
    /// </summary>
    public bool Attacking;
    public float actionTimer;
    public float runningSpeed = 7f;
    public float walkingSpeed = 3.5f;
    public Animator? animator;

    /// <summary>The agent counts as arrived at a waypoint within this distance (world units).</summary>
    const float WaypointReach = 0.5f;

    protected override bool IsDead => currentState == AIState.Death;

    public override bool Charging => currentState == AIState.RunningToAttacking;

    protected override void Start()
    {
        _levelSelection = LevelSelection.Of(World);
        Player = World.FindWithTag(GameTags.Player);
        agent = GetComponent<NavMeshAgent>();
        // Without braking the agent keeps its pace through the waypoints instead of slowing at
        // each one.
        if (agent is not null) agent.AutoBraking = false;
        animator = GetComponent<Animator>();
        actionTimer = Random.Range(5, 20);
        SetUpOverlay();
        TakeStageHealth();
        Attacker = Stage?.Attacker ?? false;
        // Must follow the animator lookup, because SwitchAnimationState does nothing without an
        // animator.
        Setpath();
    }

    /// <summary>Takes the walking or running state from the stage's movement type.</summary>
    public void Setpath()
    {
        // Any other movement type, or no stage, leaves the state and animator flags as they were.
        switch (Stage?.AiType)
        {
            case StageValues.Walking:
                currentState = AIState.Walking;
                SwitchAnimationState(currentState);
                break;
            case StageValues.Running:
                currentState = AIState.Running;
                SwitchAnimationState(currentState);
                break;
        }
    }

    protected override void Update()
    {
        if (ActionCamera.IsOn(World))
        {
            if (animator is not null) animator.Enabled = false;
            // Nothing has to restore the speed afterwards: the case of each living state sets it
            // again on the next normal frame.
            SetSpeed(0f);
            HideOverlay();
            return;
        }
        if (animator is not null) animator.Enabled = true;
        if (Attacker)
        {
            if (actionTimer > 0f && !Attacking) actionTimer -= Time.DeltaTime;
            else
            {
                int roll = Random.Range(5, 20);
                // The roll is both the draw and the seconds until the next draw: 7 only waits 7
                // seconds, while 10 starts a charge and also waits 10.
                actionTimer = roll;
                if (IsChargeRoll(roll)) Attacking = true;
            }
        }
        ShowEnemyHealth();
        ShowEnemyLocation();

        switch (currentState)
        {
            case AIState.Walking:
                SetSpeed(walkingSpeed);
                if (AtWaypoint()) GoToNextPointWalking();
                StartChargeIfRolled();
                break;
            case AIState.Running:
                SetSpeed(runningSpeed);
                if (AtWaypoint()) GoToNextPointRunning();
                StartChargeIfRolled();
                break;
            case AIState.RunningToAttacking:
                SetSpeed(runningSpeed);
                if (Player is null) Player = World.FindWithTag(GameTags.Player);
                if (Player is not null) agent?.SetDestination(Player.Transform.Position);
                break;
            case AIState.Attacking:
                // No case in Update leaves this state, so the drain repeats every frame that gets
                // here until Death or Setpath changes it.
                SetSpeed(0f);
                AI.DrainPlayer(Player);
                break;
        }
        Attacking = false;
    }

    /// <summary>Two of the fifteen rolls (5 to 19) start a charge.</summary>
    internal static bool IsChargeRoll(int roll) => roll == 10 || roll == 6;

    /// <summary>
    /// While a path is pending the remaining distance does not yet describe the new destination,
    /// and trusting it could skip points.
    /// </summary>
    bool AtWaypoint() => agent is not null && !agent.PathPending && agent.RemainingDistance < WaypointReach;

    void StartChargeIfRolled()
    {
        if (!Attacking) return;
        currentState = AIState.RunningToAttacking;
        // The charge borrows the running pose, since RunningToAttacking matches none of the
        // animator flags and would switch them all off.
        SwitchAnimationState(AIState.Running);
    }

    void SetSpeed(float speed)
    {
        if (agent is not null) agent.Speed = speed;
    }

    public void SwitchAnimationState(AIState state)
    {
        if (animator is null) return;
        animator.SetBool(AnimParams.IsRunning, state == AIState.Running);
        animator.SetBool(AnimParams.IsWalking, state == AIState.Walking);
        animator.SetBool(AnimParams.IsAttacking, state == AIState.Attacking);
        animator.SetBool(AnimParams.IsDead, state == AIState.Death);
    }

    public void GoToNextPointWalking() => GoToNextPoint(walkingSpeed, AIState.Walking);

    public void GoToNextPointRunning() => GoToNextPoint(runningSpeed, AIState.Running);

    void GoToNextPoint(float speed, AIState pose)
    {
        var points = myPathBuilder?.pathPoints;
        if (points is null || points.Count == 0) return;
        SetSpeed(speed);
        SwitchAnimationState(pose);
        // Brings the index back into range if the list has become shorter. With 4 points, index 3
        // is visited and the next becomes 0.
        destPoint %= points.Count;
        var point = points[destPoint];
        // An empty slot sets no destination, but the index still advances, so a later arrival
        // check tries the point after it.
        if (point is not null) agent?.SetDestination(point.Transform.Position);
        destPoint = (destPoint + 1) % points.Count;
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
        else if (layer == GameLayers.EscapeZone) ClonePool.Remove(GameObject);
    }

    public override void Death()
    {
        Showhealth = false;
        // Update has no case for this state, so steering and draining stop, and IsDead now reports
        // true.
        currentState = AIState.Death;
        SwitchAnimationState(AIState.Death);
        SetSpeed(0f);
        CountKill();
        DisableColliders();
        if (agent is not null) agent.Enabled = false;
        RemoveOverlay();
    }
}
