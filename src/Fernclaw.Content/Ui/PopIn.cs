using System.Numerics;
using Fernclaw.Engine;
using Fernclaw.Game;

namespace Fernclaw.Content.Ui;

/// <summary>The pop-up cards' grow and shrink clips ("ScaleToOne", "ScaleToZero"), played by <see cref="ScalePanel"/>.</summary>
public static class PopIn
{
    /// <summary>Grow time, seconds.</summary>
    const float GrowSeconds = 0.18f;
    const float ShrinkSeconds = 0.12f;
    const float From = 0.82f;

    static AnimationClip Grow => grow.Value;
    static readonly Lazy<AnimationClip> grow = new(static () => new AnimationClip("ScaleToOne", GrowSeconds, false, (rig, t) =>
    {
        float k = Math.Clamp(t / GrowSeconds, 0, 1);
        float s = From + (1 - From) * (1 - (1 - k) * (1 - k));
        rig.Root.LocalScale = new Vector3(s, s, 1);
    }));

    static AnimationClip Shrink => shrink.Value;
    static readonly Lazy<AnimationClip> shrink = new(static () => new AnimationClip("ScaleToZero", ShrinkSeconds, false, (rig, t) =>
    {
        float k = Math.Clamp(t / ShrinkSeconds, 0, 1);
        float s = 1 - (1 - From) * k;
        rig.Root.LocalScale = new Vector3(s, s, 1);
    }));

    /// <summary>Gives <paramref name="card"/> the two clips and the pop-in panel behaviour.</summary>
    public static void Add(GameObject card)
    {
        var anim = card.AddComponent<Animation>();
        anim.PlayAutomatically = false;
        anim.AddClip(Grow);
        anim.AddClip(Shrink);
        card.AddComponent<ScalePanel>();
    }
}
