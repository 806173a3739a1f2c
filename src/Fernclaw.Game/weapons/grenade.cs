using System.Collections;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>A thrown grenade: it goes off after its fuse, or at once when a blast ("Damage") takes its hit points.</summary>
public class grenade : Behaviour
{
    /// <summary>The blast it turns into.</summary>
    public GameObject? explosion;

    /// <summary>Fuse in seconds.</summary>
    public float waitTime = 2;
    public float hitpoints = 50;

    bool exploded;

    protected override void Start() => StartCoroutine(fuse());

    IEnumerator fuse()
    {
        yield return new WaitForSeconds(waitTime);
        explode();
    }

    protected override void Update()
    {
        if (hitpoints <= 0) explode();
    }

    /// <summary>"Damage" lowers the hit points; 50 or more sets the grenade off.</summary>
    public void Damage(float damage) => hitpoints -= damage;

    /// <summary>Replaces the grenade by its blast, once.</summary>
    public void explode()
    {
        if (exploded) return;
        exploded = true;
        if (explosion is not null) Instantiate(explosion, Transform.Position, Transform.Rotation);
        Destroy(GameObject);
    }
}
