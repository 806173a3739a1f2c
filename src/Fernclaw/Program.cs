using Fernclaw;
using Fernclaw.Engine;
using Fernclaw.Hosting;

Options options;
try
{
    options = Options.Parse(args);
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"fernclaw: {e.Message}");
    return 2;
}
if (options.Help)
{
    Console.WriteLine(Options.Usage);
    return 0;
}

var console = new ConsoleLogSink();
var world = new World(new WorldOptions
{
    Seed = options.Seed,
    LogSinks = [console],
});
Fernclaw.Content.GameContent.Register(world);

string start = options.Scene ?? Fernclaw.Content.GameContent.StartScene;
if (!world.Scenes.IsRegistered(start))
{
    Console.Error.WriteLine($"fernclaw: no scene named '{start}' (scenes: {string.Join(", ", world.Scenes.Names)})");
    return 2;
}
world.Scenes.LoadScene(start);
world.Step(0); // builds the first scene

HeadlessHost.Run(world, options.Frames);
return 0;
