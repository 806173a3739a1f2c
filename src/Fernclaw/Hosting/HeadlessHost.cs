using Fernclaw.Engine;

namespace Fernclaw.Hosting;

/// <summary>Runs the world with no window and no sound, one fixed 1/60 s step per frame.</summary>
public sealed class HeadlessHost
{
    public const float Step = 1f / 60f;

    /// <summary>Steps until the frame budget is spent or the game asks to quit; returns the frames run.</summary>
    public static int Run(World world, int? frames)
    {
        // Nobody sees a loading screen: a scene's preparation takes no frames, so a seed plays the same game.
        world.Scenes.WaitForPreparation = true;
        int limit = frames ?? int.MaxValue;
        int n = 0;
        while (n < limit && !world.QuitRequested)
        {
            world.Step(Step);
            n++;
        }
        return n;
    }
}
