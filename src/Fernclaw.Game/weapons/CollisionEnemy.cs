using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Optional trigger on the bullet of the bullet camera: reports its touch of a ground hit zone.</summary>
public class CollisionEnemy : Behaviour
{
    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer != GameLayers.GroundHitZone) return;
        other.GameObject.SendMessage(GameMessages.Damage, 10000, SendMessageOptions.DontRequireReceiver);
        GameObject.SendMessage(GameMessages.BulletCollided, null, SendMessageOptions.DontRequireReceiver);
        var own = GetComponent<Collider>();
        if (own is not null) own.Enabled = false;
        Log.Info("collided");
    }
}
