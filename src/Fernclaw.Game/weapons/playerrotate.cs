/*
 * Builds the player's yaw each frame from mouse input and weapon kick, then eases the local
 * rotation toward it. Yaw is measured from a base rotation captured at start. Kick still to be
 * undone is tracked in totalOffsetX and paid back once resetDelay runs out. While climbing, the
 * ladder's direction replaces both the target and the base.
 */
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>The horizontal look (yaw) of the player body; on a ladder it turns the player to face the ladder.</summary>
public class playerrotate : Behaviour
{
    public float sensitivityX = 6;
    public float minimumX = -360;
    public float maximumX = 360;

    /// <summary>Yaw in degrees.</summary>
    public float rotationX;
    public float aimSens = 2;
    public float normalSens = 6;

    /// <summary>Set by the player body while it stands in a ladder zone.</summary>
    public bool climbing;
    public float smooth = 0.5f;
    public bool stop;
    public float offsetX;
    public float totalOffsetX;
    public float resetSpeed = 1;
    public float resetDelay;
    public float maxKickback;
    public float smoothFactor = 2;
    public Quaternion tRotation = Quaternion.Identity;

    /// <summary>Direction the ladder wants the player to face; set by the player body.</summary>
    public Vector3 ladderforward;
    public Quaternion originalRotation = Quaternion.Identity;
    public Quaternion climb = Quaternion.Identity;
    public float temp;
    public Quaternion smoothRotation = Quaternion.Identity;
    public Quaternion ladderrotation = Quaternion.Identity;

    [NotCloned] weaponselector? selector;

    protected override void Start() => originalRotation = Transform.LocalRotation;

    protected override void Update()
    {
        if (Input.GetKey(Key.Escape)) stop = !stop;

        sensitivityX = Input.GetButton(GameInput.Aim) ? aimSens : normalSens;
        float look = ActionCamera.IsOn(World) ? 0f : Input.GetAxis(GameInput.MouseX) * sensitivityX * LookPreference.Factor(this, ref selector, vertical: false);
        rotationX += look;

        float dt = Time.DeltaTime;
        // The recovery step is limited to the kick that remains, so it cannot pass zero: with 0.01
        // left and a step of 0.02, r is 0.01.
        float r = totalOffsetX > 0
            ? GameMath.Clamp(resetSpeed * dt, 0f, totalOffsetX)
            : GameMath.Clamp(-(resetSpeed * dt), totalOffsetX, 0f);
        // Recovery waits out the delay, including the frame in which it reaches zero.
        if (resetDelay > 0)
        {
            resetDelay = MathF.Max(0f, resetDelay - dt);
            r = 0;
        }

        if (Random.Value < 0.5f) offsetX = -offsetX;

        bool inKickRange = (totalOffsetX >= 0 && totalOffsetX < maxKickback) || (totalOffsetX > -maxKickback && totalOffsetX <= 0);
        if (inKickRange) totalOffsetX += offsetX;
        else resetDelay *= 0.5f;

        rotationX = camerarotate.ClampAngle(rotationX, minimumX, maximumX) + offsetX - r;
        // Turning the negative way counts as undoing kick: 3 outstanding, a look of -2 and r of
        // 0.5 leave 0.5.
        if (look < 0) totalOffsetX += look;
        totalOffsetX = MathF.Max(0f, totalOffsetX - r);

        if (climbing)
        {
            tRotation = MathUtil.LookRotation(ladderforward, Vector3.UnitY);
            ladderrotation = tRotation;
            // Rebasing here and zeroing the yaw keeps the player facing the ladder on leaving it,
            // instead of swinging back to the earlier heading.
            originalRotation = tRotation;
            rotationX = 0;
        }
        else
        {
            tRotation = originalRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, rotationX * MathUtil.Deg2Rad);
        }

        // Outstanding kick speeds up the easing: with smoothFactor 2 and dt 0.02, t is 0.25 at no
        // kick and 0.5 from 1 degree up.
        float t = GameMath.Clamp(totalOffsetX * smoothFactor, 1f, smoothFactor) * dt * 25f / smoothFactor;
        Transform.LocalRotation = MathUtil.Slerp(Transform.LocalRotation, tRotation, t);
    }
}
