using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Shows on the creature demo's screen which animation plays and which flags are up.</summary>
public class DemoStateLabel : Behaviour
{
    public Animator? Animator;
    public Text? Label;
    string shownState = "";
    int shownFlags = -1;

    public void Set(Animator animator, Text label)
    {
        Animator = animator;
        Label = label;
    }

    protected override void Update()
    {
        if (Animator is null || Label is null) return;
        string state = Animator.GetCurrentStateInfo(0).Name;
        int flags = (Animator.GetBool(DemoParams.IsAttacking) ? 1 : 0) | (Animator.GetBool(DemoParams.IsHurting) ? 2 : 0) | (Animator.GetBool(DemoParams.IsDying) ? 4 : 0);
        // The text is made again only when what it says changes.
        if (state == shownState && flags == shownFlags) return;
        (shownState, shownFlags) = (state, flags);
        var up = new List<string>(3);
        if ((flags & 1) != 0) up.Add("attacking");
        if ((flags & 2) != 0) up.Add("hurting");
        if ((flags & 4) != 0) up.Add("dead");
        Label.Value = "Playing: " + state + (up.Count > 0 ? "  (" + string.Join(", ", up) + ")" : "");
    }
}
