using System.Numerics;
using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>
/// A hunting aid: when an attacking animal starts a charge, a warning sound plays, a subtitle
/// says where it comes from ("Roar to your left"), and the edge markers show a threat arrow for
/// it while it charges. Once per charge: an animal that keeps charging is not cued again, one
/// that stops and charges later is.
/// </summary>
public class ThreatCue : Behaviour
{
    public AudioSource? Sound;
    public AudioClip? Warning;

    /// <summary>Charges cued since the hunt began.</summary>
    public int CuesGiven { get; private set; }

    /// <summary>The subtitle of the last cue.</summary>
    public string? LastLine { get; private set; }

    public const string Ahead = "Roar ahead";
    public const string Left = "Roar to your left";
    public const string Right = "Roar to your right";
    public const string Behind = "Roar behind you";

    readonly HashSet<EnemyBrainBase> charging = new(64);
    readonly List<EnemyBrainBase> stopped = new(64);

    /// <summary>True while <paramref name="brain"/> charges and the aid is on.</summary>
    public bool IsThreat(EnemyBrainBase brain) => charging.Contains(brain);

    protected override void Update()
    {
        if (!Preferences.ThreatCue.IsOn(Settings) || ActionCamera.IsOn(World))
        {
            charging.Clear();
            return;
        }
        var animals = HuntAnimals.Of(World).Brains;
        for (int i = 0; i < animals.Count; i++)
        {
            var a = animals[i];
            if (!a.IsAlive || !a.Charging || !charging.Add(a)) continue;
            Cue(a);
        }
        // Forget those that stopped (or died, or left): their next charge is cued again.
        stopped.Clear();
        foreach (var a in charging)
            if (a == null || !a.IsActiveAndEnabled || !a.IsAlive || !a.Charging) stopped.Add(a!);
        foreach (var a in stopped) charging.Remove(a);
    }

    void Cue(EnemyBrainBase animal)
    {
        CuesGiven++;
        if (Sound is not null && Warning is not null) Sound.PlayOneShot(Warning);
        LastLine = lines.From(World, animal.Transform.Position);
        OptionsOverlay.Of(World)?.ShowSubtitle(LastLine);
    }

    static readonly CueLines lines = new(Ahead, Left, Right, Behind);

    /// <summary>The subtitle for something at <paramref name="local"/> in the view's frame (x right, z ahead).</summary>
    public static string Direction(Vector3 local) => lines.Toward(local);
}
