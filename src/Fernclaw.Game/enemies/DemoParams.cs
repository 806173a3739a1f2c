/*
 * Names the animator parameters shared by the demo's walk and its state label, so both address the
 * same flags.
 */
namespace Fernclaw.Game;

/// <summary>Animation parameters of the creature demo's controller.</summary>
public static class DemoParams
{
    public const string IsIdle = "IsIdle";
    public const string IsWalking = "IsWalking";
    public const string IsRunning = "IsRunning";
    /// <summary>
    /// While this, IsHurting or IsDying is up, Move neither walks nor turns the creature;
    /// Move.AnimationFinished lowers the first two, not IsDying.
    /// </summary>
    public const string IsAttacking = "IsAttacking";
    public const string IsHurting = "IsHurting";
    public const string IsDying = "IsDying";
    public const string Attack = "Attack";
    public const string Hurt = "Hurt";
    public const string Die = "Die";
    public const string Rebirth = "Rebirth";
}
