using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The flying brain: circles the player between a nearest and a farthest distance inside a band
/// of heights, changes heading and wing-beat every few seconds, banks into its turns, optionally
/// flies home; drops out of the sky when killed. Steering runs in the physics step through the
/// body's velocity; the frame step only keeps the animator and the overlay up to date.
/// </summary>
public sealed class RandomFlyer : EnemyBrainBase
{
    public enum AIState
    {
        Flying = 0,
        Death = 1,
    }

    public float idleSpeed;
    public float turnSpeed;
    public float switchSeconds;
    public float idleRatio;
    public Vector2 animSpeedMinMax;
    public Vector2 moveSpeedMinMax;
    public Vector2 changeAnimEveryFromTo;
    public Vector2 changeTargetEveryFromTo;
    public Transform? homeTarget;
    public Transform? flyingTarget;
    public Vector2 radiusMinMax;
    public Vector2 yMinMax;
    public bool returnToBase;
    public float randomBaseOffset = 5f;
    public float delayStart;
    public Animator? animator;
    public Rigidbody? body;
    public float changeTarget;
    public float changeAnim;
    public float timeSinceAnim;
    public float currentAnim;
    public float prevSpeed;
    public float speed;
    public float zturn;
    public float prevz;
    public float turnSpeedBackup;
    public Vector3 rotateTarget;
    public Vector3 direction;
    public Vector3 randomizedBase;
    public Quaternion lookRotation = new(0, 0, 0, 0);
    public float distanceFromBase;
    public float distanceFromTarget;
    public AIState currentState = AIState.Flying;

    /// <summary>Bank angle limit, degrees either way.</summary>
    const float MaxBank = 45f;

    /// <summary>Turn speed while braking near home, degrees per second.</summary>
    const float HomingTurnSpeed = 300f;

    protected override bool IsDead => currentState == AIState.Death;

    protected override bool HideMarkerWhenNear => true;

    protected override void Start()
    {
        animator = GetComponent<Animator>();
        body = GetComponent<Rigidbody>();
        turnSpeedBackup = turnSpeed;
        _levelSelection = LevelSelection.Of(World);
        Player = World.FindWithTag(GameTags.Player);
        SetUpOverlay();
        TakeStageHealth();
        homeTarget = GameManager.Of(World)?.FlyingPointIntPoint?.Transform;
        flyingTarget = Player?.Transform;
    }

    protected override void Update()
    {
        if (ActionCamera.IsOn(World))
        {
            if (animator is not null) animator.Enabled = false;
            return;
        }
        if (animator is not null) animator.Enabled = true;
        ShowEnemyHealth();
        ShowEnemyLocation();
    }

    protected override void FixedUpdate()
    {
        if (currentState == AIState.Death || ActionCamera.IsOn(World) || body is null) return;
        float t = Time.DeltaTime;
        if (delayStart > 0f)
        {
            delayStart -= t;
            return;
        }
        var position = Transform.Position;
        distanceFromBase = Vector3.Distance(position, randomizedBase);
        distanceFromTarget = flyingTarget is not null ? Vector3.Distance(position, flyingTarget.Position) : 0f;

        if (returnToBase && distanceFromBase < 10f)
        {
            if (turnSpeed != HomingTurnSpeed && body.Velocity.LengthSquared() != 0f)
            {
                turnSpeedBackup = turnSpeed;
                turnSpeed = HomingTurnSpeed;
            }
            else if (distanceFromBase <= 2f)
            {
                body.Velocity = Vector3.Zero;
                turnSpeed = turnSpeedBackup;
                return;
            }
        }

        if (changeAnim < 0f)
        {
            currentAnim = ChangeAnim(currentAnim);
            changeAnim = Random.Range(changeAnimEveryFromTo.X, changeAnimEveryFromTo.Y);
            timeSinceAnim = 0f;
            prevSpeed = speed;
            if (currentAnim == 0f) speed = idleSpeed;
            else
            {
                float span = animSpeedMinMax.Y - animSpeedMinMax.X;
                float f = span != 0f ? Math.Clamp((currentAnim - animSpeedMinMax.X) / span, 0f, 1f) : 0f;
                speed = MathUtil.LerpUnclamped(moveSpeedMinMax.X, moveSpeedMinMax.Y, f);
            }
        }

        if (changeTarget < 0f)
        {
            rotateTarget = ChangeDirection(position);
            changeTarget = returnToBase ? 0.2f : Random.Range(changeTargetEveryFromTo.X, changeTargetEveryFromTo.Y);
        }

        if (position.Y < yMinMax.X + 10f) rotateTarget.Y = 1f;
        else if (position.Y > yMinMax.Y - 10f) rotateTarget.Y = -1f;

        zturn = Math.Clamp(MathUtil.SignedAngle(rotateTarget, direction, Vector3.UnitY), -MaxBank, MaxBank);

        changeAnim -= t;
        changeTarget -= t;
        timeSinceAnim += t;

        if (rotateTarget != Vector3.Zero) lookRotation = MathUtil.LookRotation(rotateTarget, Vector3.UnitY);

        // An all-zero rotation has no orientation to turn towards; the animal keeps its own.
        if (lookRotation.LengthSquared() > 0f)
            Transform.Rotation = MathUtil.RotateTowards(Transform.Rotation, lookRotation, turnSpeed * t);

        float oldZ = prevz;
        prevz = prevz < zturn ? MathF.Min(zturn, prevz + turnSpeed * t) : MathF.Max(zturn, prevz - turnSpeed * t);
        prevz = Math.Clamp(prevz, -MaxBank, MaxBank);
        Transform.Rotate(new Vector3(0f, 0f, prevz - oldZ), Space.Self);

        direction = Transform.Forward;

        if (returnToBase && distanceFromBase < idleSpeed)
            body.Velocity = MathF.Min(idleSpeed, distanceFromBase) * direction;
        else
        {
            float f = switchSeconds > 0f ? Math.Clamp(timeSinceAnim / switchSeconds, 0f, 1f) : 1f;
            body.Velocity = MathUtil.LerpUnclamped(prevSpeed, speed, f) * direction;
        }

        var p = Transform.Position;
        if (p.Y < yMinMax.X || p.Y > yMinMax.Y) Transform.Position = new Vector3(p.X, Math.Clamp(p.Y, yMinMax.X, yMinMax.Y), p.Z);
    }

    /// <summary>A new wing-beat: 0 (gliding) with probability <see cref="idleRatio"/>, else a value in the wing-beat range.</summary>
    public float ChangeAnim(float currentAnim)
    {
        float r = Random.Value;
        float next = r < idleRatio ? 0f : Random.Range(animSpeedMinMax.X, animSpeedMinMax.Y);
        if (next != currentAnim && animator is not null)
        {
            animator.SetFloat(AnimParams.FlySpeed, next);
            animator.Speed = next == 0f ? 1f : next;
        }
        return next;
    }

    /// <summary>A unit heading: home, back towards the player, away from the player, or a random level-ish turn inside the ring.</summary>
    public Vector3 ChangeDirection(Vector3 currentPosition)
    {
        Vector3 dir;
        if (returnToBase)
        {
            var home = homeTarget?.Position ?? Vector3.Zero;
            randomizedBase = home + new Vector3(0f, Random.Range(-randomBaseOffset, randomBaseOffset), 0f);
            dir = randomizedBase - currentPosition;
        }
        else if (distanceFromTarget > radiusMinMax.Y) dir = (flyingTarget?.Position ?? currentPosition) - currentPosition;
        else if (distanceFromTarget < radiusMinMax.X) dir = currentPosition - (flyingTarget?.Position ?? currentPosition);
        else
        {
            float a = Random.Range(-MathF.PI, MathF.PI);
            float b = Random.Range(-MathF.PI / 48f, MathF.PI / 48f);
            dir = MathF.Sin(a) * Vector3.UnitZ + MathF.Cos(a) * Vector3.UnitX + MathF.Sin(b) * Vector3.UnitY;
        }
        float len = dir.Length();
        return len > 0f ? dir / len : Vector3.Zero;
    }

    public override void Death()
    {
        Showhealth = false;
        animator?.SetBool(AnimParams.Death, true);
        currentState = AIState.Death;
        if (body is not null) body.UseGravity = true;
        CountKill();
        // Every hit zone goes quiet. The body's own solid collider stays, so the falling animal
        // lands on the ground instead of dropping through it for ever.
        foreach (var c in GetComponentsInChildren<Collider>())
            if (c.GameObject != GameObject || c.IsTrigger) c.Enabled = false;
    }
}
