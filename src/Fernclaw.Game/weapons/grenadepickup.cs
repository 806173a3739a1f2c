using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A grenade lying about: the player walking into it takes one more grenade.</summary>
public class grenadepickup : Behaviour
{
    public weaponselector? inventory;
    public GameObject? player;

    protected override void Start()
    {
        player = World.Find(GameTags.PlayerControllerName);
        inventory = player?.GetComponent<weaponselector>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(GameTags.Player) || inventory is null) return;
        inventory.grenade++;
        inventory.playSwithSound();
        Destroy(GameObject);
    }
}
