namespace Fernclaw.Game;

/// <summary>Names of the named messages and timed calls; their spelling is part of the contract.</summary>
public static class GameMessages
{
    /// <summary>Sent to a hit object with the damage in health points (a float).</summary>
    public const string Damage = "Damage";

    public const string ShowHealthBool = "ShowHealthBool";
    public const string InstantantiateRunningEnemy = "InstantantiateRunningEnemy";
    public const string InstantiateWalkingEnemy = "InstantiateWalkingEnemy";

    public const string DoRetract = "doRetract";
    public const string DoNormal = "doNormal";
    public const string PickAmmo = "pickAmmo";
    public const string Melee = "melee";
    public const string ThrowStuff = "throwstuff";
    public const string DoRecoil = "dorecoil";

    /// <summary>The bullet of the bullet camera has touched its hit zone.</summary>
    public const string BulletCollided = "BulletCollided";
}

/// <summary>Movement types and skins as the current-stage holder stores them (value names).</summary>
public static class StageValues
{
    public const string Standing = "Standing";
    public const string Walking = "Walking";
    public const string Running = "Running";
    public const string Flying = "Flying";
    public const string SkinA = "A";
    public const string SkinB = "B";
    public const string SkinC = "C";
}

/// <summary>Animation parameter names the brains drive and the animal rigs react to.</summary>
public static class AnimParams
{
    public const string IsEating = "isEating";
    public const string IsRunning = "isRunning";
    public const string IsWalking = "isWalking";
    public const string IsAlert = "isAlert";
    public const string IsAttacking = "isAttacking";
    public const string IsDead = "isDead";
    public const string GetHit = "GetHit";
    public const string FlySpeed = "flySpeed";
    public const string Death = "Death";
}
