using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// Layer numbers shared between the animals, the shots, the bullet camera and the stage scenes.
/// They are a contract: the shots pick a hit zone by its layer, the brains tell zones apart by them.
/// </summary>
public static class GameLayers
{
    /// <summary>Hit zones of the ground animals (shots and the bullet camera look for this layer).</summary>
    public const int GroundHitZone = 9;

    /// <summary>The layer named "Name" that the set-up puts every ground animal's root on.</summary>
    public const int Name = 10;

    /// <summary>Escape zones: a ground animal that enters one is counted as escaped and removed.</summary>
    public const int EscapeZone = 11;

    /// <summary>The player's reach zone: a ground animal that enters it attacks.</summary>
    public const int ReachZone = 12;

    /// <summary>Hit zones of the flying animals.</summary>
    public const int FlyingHitZone = 13;

    /// <summary>First-person gun models: only the weapon camera draws them, over the world.</summary>
    public const int Weapon = 8;

    /// <summary>The player's own body, which the player's shots pass through.</summary>
    public const int PlayerBody = 14;

    /// <summary>
    /// The solid parts of a stage's props (trunks, rocks): shots and the range readout strike
    /// them; nothing else meets them (see <see cref="IgnoreUnheardContacts"/>).
    /// </summary>
    public const int Scenery = 15;

    /// <summary>
    /// The hide's ladder and the grenades lying on its floor: zones for the player's body alone
    /// (see <see cref="IgnoreUnheardContacts"/>); shots pass through them.
    /// </summary>
    public const int HidePickup = 16;

    /// <summary>The layer name the animal set-up asks for.</summary>
    public const string NameLayerName = "Name";

    /// <summary>
    /// Switches off the contacts nobody listens to: awareness spheres (on the animals' "Name"
    /// layer) against other animals' spheres and hit zones, the zones against the escape and
    /// reach zones, and a flyer's body against its own hit zones. Only the hit-zone behaviours sit
    /// on those zone objects and they hear no contacts; the escape and reach rules come from the
    /// awareness sphere, which keeps its contacts with layers 11 and 12. Colliders on the
    /// interface layer (the HUD's step arrows, fitted to their rectangles in canvas units, tens of
    /// metres wide around the canvas's origin) touch nothing in the world: without this every
    /// body, case and animal zone near the origin would keep a trigger pair with them.
    /// </summary>
    public static void IgnoreUnheardContacts(PhysicsWorld physics)
    {
        for (int layer = 0; layer < 32; layer++) physics.IgnoreLayerCollision(Layers.UI, layer);
        physics.IgnoreLayerCollision(Name, Name);
        physics.IgnoreLayerCollision(Name, GroundHitZone);
        physics.IgnoreLayerCollision(Name, FlyingHitZone);
        physics.IgnoreLayerCollision(EscapeZone, GroundHitZone);
        physics.IgnoreLayerCollision(ReachZone, GroundHitZone);
        physics.IgnoreLayerCollision(EscapeZone, FlyingHitZone);
        physics.IgnoreLayerCollision(ReachZone, FlyingHitZone);
        physics.IgnoreLayerCollision(GroundHitZone, GroundHitZone);
        physics.IgnoreLayerCollision(FlyingHitZone, FlyingHitZone);
        // The props' solids stand still and only stop rays: no body, agent or trigger meets them.
        for (int layer = 0; layer < 32; layer++) physics.IgnoreLayerCollision(Scenery, layer);
        // The ladder and the pickups answer the player only: no animal's zone or sphere keeps a
        // pair with them every step.
        for (int layer = 0; layer < 32; layer++)
            if (layer != PlayerBody) physics.IgnoreLayerCollision(HidePickup, layer);
    }

    /// <summary>Gives the game's user layers their names in <paramref name="world"/>; safe to call more than once.</summary>
    public static void RegisterNames(World world)
    {
        var names = world.LayerNames;
        names.SetName(GroundHitZone, "EnemyHitZone");
        names.SetName(Name, NameLayerName);
        names.SetName(EscapeZone, "EscapeZone");
        names.SetName(ReachZone, "ReachZone");
        names.SetName(FlyingHitZone, "FlyingHitZone");
        names.SetName(Weapon, "Weapon");
        names.SetName(PlayerBody, "PlayerBody");
        names.SetName(Scenery, "Scenery");
        names.SetName(HidePickup, "HidePickup");
    }
}
