/*
 * Holds two lists that Animator and Animation components join in EngineEnable and leave in
 * EngineDisable; Step then has each advance its own time and pose its own rig.
 */
namespace Fernclaw.Engine;

/// <summary>Evaluates every live animator and clip player after LateUpdate, in scaled time.</summary>
public sealed class AnimationSystem
{
    readonly World world;
    readonly List<Animator> animators = new();
    readonly List<Animation> players = new();

    internal AnimationSystem(World world) => this.world = world;

    internal int Count => animators.Count + players.Count;

    internal void Add(Animator a) => animators.Add(a);
    /// <summary>
    /// Takes how many more are coming, not a total: with 10 held, Reserve(5) asks for room for 15.
    /// </summary>
    internal void Reserve(int more) => animators.EnsureCapacity(animators.Count + more);
    internal void Remove(Animator a) => animators.Remove(a);
    internal void Add(Animation a) => players.Add(a);
    internal void Remove(Animation a) => players.Remove(a);

    internal void Step(float dt)
    {
        // Indexed because a pose or OnStateExit can enable or disable animators meanwhile, which
        // would make a foreach throw.
        for (int i = 0; i < animators.Count; i++)
        {
            // Caught per animator, so one throwing clip does not stop the rest; it stays listed
            // and runs again next step.
            try
            {
                animators[i].Evaluate(dt);
            }
            catch (Exception e)
            {
                world.Log.Exception(e, $"animator on '{animators[i].GameObject.Name}'");
            }
        }
        // Players run second, so their pose wins where both write the same transform.
        for (int i = 0; i < players.Count; i++)
        {
            try
            {
                players[i].Evaluate(dt);
            }
            catch (Exception e)
            {
                world.Log.Exception(e, $"clip player on '{players[i].GameObject.Name}'");
            }
        }
    }
}
