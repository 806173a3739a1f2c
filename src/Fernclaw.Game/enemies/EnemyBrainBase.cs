using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// What the three animal brains (<see cref="AI"/>, <see cref="AI2"/>, <see cref="RandomFlyer"/>)
/// have in common: health, the per-animal overlay (health bar and location marker on
/// "GUIelements") and the damage intake that the hit zones call. One copy of that code serves all
/// three; each brain adds its own states, frame step and death.
/// </summary>
public abstract class EnemyBrainBase : Behaviour
{
    public float Health = 100f;
    public float Max_Health = 100f;
    public GameObject? Player;
    public GameObject? ParentCanvas;
    public GameObject? DamageText;
    public GameObject? EnemyHealthBar;
    public GameObject? EnemyIndicator;
    public GameObject? _h;
    public GameObject? _p;
    public bool Showhealth;
    public GameObject? HealthPoint;
    public LevelSelection? _levelSelection;

    /// <summary>Beyond this distance from the player (world units) the location marker shows.</summary>
    public const float MarkerDistance = 100f;

    [NotCloned] RectTransform? barRect, markerRect;
    [NotCloned] Image? barFill;

    /// <summary>The kill replay's slot last given to this animal (checked against the recorder's before use).</summary>
    [NotCloned] internal int replaySlot = -1;

    /// <summary>True once the brain is in its death state: further hits are ignored.</summary>
    protected abstract bool IsDead { get; }

    /// <summary>The animal is alive: a target of the hunt.</summary>
    public bool IsAlive => !IsDead;

    /// <summary>The animal is running at the player to attack.</summary>
    public virtual bool Charging => false;

    /// <summary>The brain counts among its world's living animals while it is switched on.</summary>
    protected override void OnEnable() => HuntAnimals.Of(World).Add(this);

    protected override void OnDisable() => HuntAnimals.Of(World).Remove(this);

    /// <summary>The brain's own death sequence.</summary>
    public abstract void Death();

    /// <summary>
    /// At 100 units or less the ground brains leave the marker as it is; the flyer hides it.
    /// </summary>
    protected virtual bool HideMarkerWhenNear => false;

    protected LevelSelection? Stage => _levelSelection ??= LevelSelection.Of(World);

    /// <summary>Finds the player and the overlay and clones this animal's bar and marker under it.</summary>
    protected void SetUpOverlay()
    {
        ParentCanvas = World.Find(GameTags.GuiElements);
        cameraCache = null;
        if (ParentCanvas is null) return;
        if (EnemyHealthBar is not null)
        {
            _h = SpawnPools.For(World, EnemyHealthBar).Spawn(ParentCanvas.Transform);
            barRect = _h.GetComponent<RectTransform>();
            barFill = _h.Transform.FindDeep(GameTags.HealthFill)?.GameObject.GetComponentInChildren<Image>(true);
        }
        if (EnemyIndicator is not null)
        {
            _p = SpawnPools.For(World, EnemyIndicator).Spawn(ParentCanvas.Transform);
            markerRect = _p.GetComponent<RectTransform>();
        }
    }

    protected void TakeStageHealth()
    {
        var stage = Stage;
        if (stage is null) return;
        Health = stage.EnemyHealth;
        Max_Health = stage.EnemyHealth;
    }

    [NotCloned] Camera? cameraCache;
    [NotCloned] int cameraFrame = -1;

    /// <summary>The scene's main camera, looked up once per frame per animal.</summary>
    Camera? MainCamera()
    {
        if (cameraFrame != Time.FrameCount || cameraCache is null || !cameraCache.IsActiveAndEnabled)
        {
            cameraCache = Camera.Main(World);
            cameraFrame = Time.FrameCount;
        }
        return cameraCache;
    }

    // The bar and the marker are placed one after the other in the same frame, from the same point.
    [NotCloned] int screenFrame = -1, screenCameraVersion;
    [NotCloned] Camera? screenCamera;
    [NotCloned] Vector3 screenAnchor, screenPoint;

    /// <summary>Screen point of the animal's bar anchor; false when it cannot be drawn (no camera, behind the camera).</summary>
    bool OverlayPoint(out Vector3 screen)
    {
        screen = default;
        var cam = MainCamera();
        if (cam is null) return false;
        var anchor = HealthPoint is not null ? HealthPoint.Transform.Position : Transform.Position;
        int camVersion = cam.Transform.Version;
        if (screenFrame != Time.FrameCount || !ReferenceEquals(screenCamera, cam) || screenCameraVersion != camVersion || screenAnchor != anchor)
        {
            screenPoint = cam.WorldToScreenPoint(anchor);
            screenFrame = Time.FrameCount;
            screenCamera = cam;
            screenCameraVersion = camVersion;
            screenAnchor = anchor;
        }
        screen = screenPoint;
        return true;
    }

    /// <summary>Keeps the health bar over the animal, filled by health, shown while <see cref="Showhealth"/>.</summary>
    public void ShowEnemyHealth()
    {
        if (_h is null || Player is null || !Player.ActiveInHierarchy || !OverlayPoint(out var screen)) return;
        // A point behind the camera projects onto the wrong side of the screen: hide it there.
        // A hidden bar is not moved or filled: nobody sees it, and the overlay's layout stays put.
        if (screen.Z < 0f || !Showhealth)
        {
            _h.SetActive(false);
            return;
        }
        barRect?.SetScreenPosition(new Vector2(screen.X, screen.Y));
        if (barFill is not null) barFill.FillAmount = Max_Health != 0f ? Health / Max_Health : 0f;
        _h.SetActive(true);
    }

    /// <summary>Keeps the location marker over the animal; it shows for animals more than 100 units away.</summary>
    public void ShowEnemyLocation()
    {
        if (_p is null) return;
        if (Player is null || !Player.ActiveInHierarchy || !OverlayPoint(out var screen))
        {
            _p.SetActive(false);
            return;
        }
        if (screen.Z < 0f)
        {
            _p.SetActive(false);
            return;
        }
        float distance = Vector3.Distance(Transform.Position, Player.Transform.Position);
        if (ActionCamera.IsOn(World)) _p.SetActive(false);
        else if (distance > MarkerDistance) _p.SetActive(true);
        else if (HideMarkerWhenNear) _p.SetActive(false);
        if (_p.ActiveSelf) markerRect?.SetScreenPosition(new Vector2(screen.X, screen.Y));
    }

    /// <summary>
    /// A hit of <paramref name="_damage"/> health points on the zone named <paramref name="_info"/>
    /// at <paramref name="_t"/>: lowers health, floats the zone's name, flashes the bar for a
    /// second, counts head and neck hits, and dies at zero.
    /// </summary>
    public void EnemyDamage(float _damage, string _info, Transform _t)
    {
        if (IsDead) return;
        Health -= _damage;
        var cam = Camera.Main(World);
        if (cam is not null)
        {
            var screen = cam.WorldToScreenPoint(_t.Position);
            if (DamageText is not null && ParentCanvas is not null)
            {
                if (DamageText.GetComponent<ZoneLabel>() is { } zoneLabel) zoneLabel.Show(_info, Preferences.ColourBlindMarkers.IsOn(Settings));
                else if (DamageText.GetComponentInChildren<Text>(true) is { } label) label.Value = _info;
                var clone = SpawnPools.For(World, DamageText).Spawn(new Vector3(screen.X, screen.Y, 0f), Quaternion.Identity, ParentCanvas.Transform);
                clone.GetComponent<RectTransform>()?.SetScreenPosition(new Vector2(screen.X, screen.Y));
                ClonePool.Remove(clone, 0.5f);
            }
            Showhealth = true;
            Invoke(GameMessages.ShowHealthBool, 1f);
        }
        var hunt = GameManager.Of(World);
        if (hunt is not null)
        {
            if (_info == HitZoneTable.HeadShot) hunt.HeadShot++;
            else if (_info == HitZoneTable.NeckShot) hunt.NeckShot++;
        }
        bool killed = Health <= 0f;
        RecordInGuide(_info, _t, killed);
        if (killed)
        {
            Death();
            Showhealth = false;
        }
    }

    // The species of the stage this animal was spawned for, resolved once per stage name.
    [NotCloned] string? guideName;
    [NotCloned] SpeciesRecord? guideRecord;

    /// <summary>Adds the hit to the field guide's record of this animal's species (head and neck hits, a kill by its zone).</summary>
    void RecordInGuide(string zone, Transform at, bool killed)
    {
        var stage = Stage;
        if (stage is null || GameManager.Of(World) is null) return;
        if (!ReferenceEquals(guideName, stage.EnemyName))
        {
            guideName = stage.EnemyName;
            guideRecord = FieldGuideRecords.Of(World).Find(guideName);
        }
        if (guideRecord is null) return;
        float distance = Player is not null ? Vector3.Distance(Player.Transform.Position, at.Position) : 0f;
        FieldGuideRecords.Of(World).RecordHit(guideRecord.Species, HitZoneTable.Kind(zone), killed, distance);
    }

    /// <summary>Timed call one second after a hit: the bar hides again.</summary>
    public void ShowHealthBool() => Showhealth = false;

    /// <summary>Counts the kill and ends the hunt with success once enough animals are dead.</summary>
    protected void CountKill()
    {
        var hunt = GameManager.Of(World);
        if (hunt is null) return;
        hunt.EnemyKilled++;
        var stage = Stage;
        if (stage is not null && hunt.EnemyKilled >= stage.EnemyToKill) hunt.CheckResult(true);
    }

    /// <summary>Switches off every collider of the animal so no shot or contact reaches it any more.</summary>
    protected void DisableColliders()
    {
        foreach (var c in GetComponentsInChildren<Collider>()) c.Enabled = false;
    }

    protected void HideOverlay()
    {
        _p?.SetActive(false);
        _h?.SetActive(false);
    }

    protected void RemoveOverlay()
    {
        ClonePool.Remove(_p);
        ClonePool.Remove(_h);
        _p = null;
        _h = null;
    }

    protected override void OnDestroy() => RemoveOverlay();
}
