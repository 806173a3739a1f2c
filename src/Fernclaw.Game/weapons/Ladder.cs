/*
 * Writes climbing state onto the playercontroller found on a Player-tagged collider or its
 * parents. Staying in the zone sets the flag, facing, position and direction again; leaving clears
 * only the flag.
 */
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A ladder zone: while the player stands in it, the player faces the ladder and puts the weapon away.</summary>
public class Ladder : Behaviour
{
    public Transform? ladderBottom;
    public Transform? ladderTop;

    protected override void OnTriggerStay(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        var body = other.GetComponent<playercontroller>() ?? other.GetComponentInParent<playercontroller>();
        if (body is null) return;
        body.climbladder = true;
        body.ladderforward = -Transform.Forward;
        body.ladderposition = Transform.Position;
        if (ladderBottom is not null && ladderTop is not null)
        {
            var axis = ladderTop.Position - ladderBottom.Position;
            // Unit vector from bottom to top: ends 4 units apart vertically give (0, 1, 0).
            // Coinciding ends keep the zero vector, because normalising it would give NaN.
            body.climbdirection = axis.LengthSquared() > 0 ? System.Numerics.Vector3.Normalize(axis) : axis;
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(GameTags.Player)) return;
        var body = other.GetComponent<playercontroller>() ?? other.GetComponentInParent<playercontroller>();
        if (body is not null) body.climbladder = false;
    }
}
