using Fernclaw.Engine;

namespace Fernclaw.Game;

/// <summary>Lets an animation state find the demo walk of its creature.</summary>
public class Linker : Behaviour
{
    public Move? Euoplocephalus;
}
