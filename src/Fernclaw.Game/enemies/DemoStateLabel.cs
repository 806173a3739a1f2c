using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Shows on the creature demo's screen which animation plays and which flags are up.</summary>
public class DemoStateLabel : Behaviour
{
    public Animator? Animator;
    public Text? Label;
    string shown = "";

    public void Set(Animator animator, Text label)
    {
        Animator = animator;
        Label = label;
    }

    protected override void Update()
    {
        if (Animator is null || Label is null) return;
        var flags = new List<string>(3);
        if (Animator.GetBool(DemoParams.IsAttacking)) flags.Add("attacking");
        if (Animator.GetBool(DemoParams.IsHurting)) flags.Add("hurting");
        if (Animator.GetBool(DemoParams.IsDying)) flags.Add("dead");
        string text = "Playing: " + Animator.GetCurrentStateInfo(0).Name + (flags.Count > 0 ? "  (" + string.Join(", ", flags) + ")" : "");
        if (text == shown) return;
        shown = text;
        Label.Value = text;
    }
}
