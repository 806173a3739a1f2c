using System.Collections;
using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// The bullet camera: a slow bullet that flies to the hit zone of the mission-ending kill with its
/// own camera following it, while the world stands still; the withheld hit lands when it arrives.
/// </summary>
public class ActionCamera : Behaviour
{
    public float speed;

    /// <summary>Step length of the flight in world units per frame; it grows while the bullet flies.</summary>
    public float time;

    /// <summary>What the bullet cameras of one world share: the zone the bullet flies to and whether one flies.</summary>
    public sealed class Flight : WorldShared<Flight>
    {
        /// <summary>The hit zone the bullet flies to; written by the shot.</summary>
        public GameObject? RayTarget;

        /// <summary>A bullet camera flies: the clock, the animals, the looks and the player's animations stand still.</summary>
        public bool On;

        /// <summary>The bullet camera from its start until it is destroyed (2 s after the impact), else null.</summary>
        public ActionCamera? Current;
    }

    /// <summary>The running world's <see cref="Flight.RayTarget"/> (game code asks <c>Flight.Of(World)</c>).</summary>
    public static GameObject? RayTarget
    {
        get => Flight.Running?.RayTarget;
        set { if (Flight.Running is { } f) f.RayTarget = value; }
    }

    public GameObject? Target;
    public Transform? InItTrans;
    public Transform? DefaultTrans;
    public Transform? FinalTrans;
    public Transform? BulletTrans;
    public Camera? Ac_Camera;
    public float FOV_Current = 60;
    public float FOV_New = 40;

    /// <summary>The running world's <see cref="Flight.On"/> (game code asks <see cref="IsOn"/> of its world).</summary>
    public static bool isActionCamOn
    {
        get => Flight.Running?.On ?? false;
        set { if (Flight.Running is { } f) f.On = value; }
    }

    /// <summary>A bullet camera flies in <paramref name="world"/>.</summary>
    public static bool IsOn(World world) => Flight.Of(world).On;

    /// <summary>Layers the main camera shows outside and during the flight.</summary>
    public int EveryThing = Layers.AllLayers;
    public int Nothing;
    public GameObject? BloodFx;
    public AudioSource? _Audio;

    /// <summary>Progress 0..1 of the running camera move.</summary>
    public float et;

    bool arrived;

    /// <summary>The damage the bullet delivers on arrival, boxed once for the message (as the float the hit zones take, so it is not converted into a new box).</summary>
    static readonly object LethalDamage = 10000f;

    protected override void Start()
    {
        _Audio = GetComponent<AudioSource>() ?? GetComponentInChildren<AudioSource>();
        BloodFx?.SetActive(false);
        var flight = Flight.Of(World);
        flight.On = true;
        flight.Current = this;
        if (Ac_Camera is not null) Ac_Camera.FieldOfView = FOV_Current;
        time = 0;
        InvokeRepeating(nameof(increaseTime), 0.09f, 0.09f);
        Invoke(nameof(StartAction), 0.3f);
        // The move's routine handle is made now, with the bullet camera, and taken again by
        // both moves: the flight itself allocates nothing.
        StartCoroutine(move);
        GameManager.Of(World)?.playerCanvas?.SetActive(false);
    }

    /// <summary>Each 0.09 s the step grows by one frame time: the bullet starts almost still and speeds up.</summary>
    public void increaseTime() => time += Time.DeltaTime;

    public void StartAction()
    {
        if (InItTrans is not null && DefaultTrans is not null) StartCoroutine(ChangeTransform(InItTrans, DefaultTrans, 2f));
    }

    protected override void Update()
    {
        var main = Camera.Main(World);
        var flight = Flight.Of(World);
        if (flight.On && !arrived)
        {
            var zone = flight.RayTarget;
            if (zone == null || !zone.ActiveInHierarchy)
            {
                // The zone went away in flight: end as if the bullet had arrived, so the hunt goes on.
                LoseTarget(main);
                return;
            }
            var goal = zone.Transform.Position;
            Transform.LookAt(goal);
            Transform.Position = MathUtil.MoveTowards(Transform.Position, goal, time);
            BulletTrans?.Rotate(new Vector3(0, 0, time * -200f), Space.Self);
            if (main is not null) main.CullingMask = Nothing;
            // Reaching the zone's centre counts as touching it, even if no contact was reported on the way.
            if (Vector3.DistanceSquared(Transform.Position, goal) < 1e-6f) BulletCollided();
        }
        else if (main is not null)
        {
            main.CullingMask = EveryThing;
        }
        Target = flight.RayTarget;
    }

    /// <summary>
    /// Moves the bullet camera between two poses with an ease and widens or narrows its view.
    /// The move is one routine object of this bullet camera, started over with each call (the
    /// camera runs one move at a time, and its second stops the first), so neither move
    /// allocates in the middle of the flight.
    /// </summary>
    public IEnumerator ChangeTransform(Transform obj, Transform def, float delay) => move.Restart(obj, def, delay);

    [NotCloned(KeptWhenReused = true)] readonly Move move;

    public ActionCamera() => move = new Move(this);

    /// <summary>The camera move, written out as a routine object: each frame while the time is short of the delay, one eased step; then the end pose exactly.</summary>
    sealed class Move(ActionCamera owner) : IEnumerator
    {
        Transform? from, to;
        float delay, elapsed;
        bool done = true;

        public object? Current => null;

        public Move Restart(Transform obj, Transform def, float seconds)
        {
            (from, to, delay, elapsed, done) = (obj, def, seconds, 0, false);
            return this;
        }

        void IEnumerator.Reset() => elapsed = 0;

        public bool MoveNext()
        {
            if (done || owner.Ac_Camera is not { } camera || from is null || to is null) return false;
            var cam = camera.Transform;
            if (elapsed < delay)
            {
                owner.et = elapsed / delay;
                float s = GameMath.SmoothStep01(owner.et);
                cam.LocalPosition = from.LocalPosition + (to.LocalPosition - from.LocalPosition) * s;
                cam.LocalRotation = Quaternion.Slerp(from.LocalRotation, to.LocalRotation, s);
                camera.FieldOfView = MathUtil.LerpUnclamped(owner.FOV_Current, owner.FOV_New, s);
                elapsed += owner.Time.DeltaTime;
                return true;
            }
            cam.LocalPosition = to.LocalPosition;
            cam.LocalRotation = to.LocalRotation;
            done = true;
            return false;
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Layer == GameLayers.GroundHitZone) BulletCollided();
    }

    /// <summary>The impact: the withheld hit lands, blood shows and the normal view comes back.</summary>
    public void BulletCollided()
    {
        if (arrived) return;
        arrived = true;
        StopAllCoroutines();
        CancelInvoke(nameof(StartAction));
        if (DefaultTrans is not null && FinalTrans is not null) StartCoroutine(ChangeTransform(DefaultTrans, FinalTrans, 1f));
        _Audio?.Stop();
        BloodFx?.SetActive(true);
        var flight = Flight.Of(World);
        flight.On = false;
        if (flight.RayTarget != null) flight.RayTarget.SendMessage(GameMessages.Damage, LethalDamage, SendMessageOptions.DontRequireReceiver);
        var box = GetComponent<BoxCollider>();
        if (box is not null) box.Enabled = false;
        BulletTrans?.GameObject.SetActive(false);
        Log.Info("collided");
        speed = 0;
        Destroy(GameObject, 2f);
    }

    protected override void OnDestroy()
    {
        // A scene change in mid-flight must not leave the next hunt frozen.
        var flight = Flight.Of(World);
        if (!arrived) flight.On = false;
        if (flight.Current == this) flight.Current = null;
    }

    void LoseTarget(Camera? main)
    {
        arrived = true;
        Flight.Of(World).On = false;
        if (main is not null) main.CullingMask = EveryThing;
        // Nothing was killed, so the hunt is not ending: give the player the HUD (and the clock) back.
        GameManager.Of(World)?.playerCanvas?.SetActive(true);
        Log.Warning("bullet camera lost its target; the shot is void");
        Destroy(GameObject);
    }
}
