using Fernclaw.Engine;

// Usage: Fernclaw.StoreWriter DATA_FOLDER
// Sets "counter" to 1, 2, 3, ... for ever, printing each value once the store has written it,
// so whoever kills this process knows the last value the store confirmed. A string and a float
// change along with it in the same transaction, so every kind of write is under way when the
// kill comes, and the three must always agree.
if (args.Length != 1)
{
    Console.Error.WriteLine("usage: Fernclaw.StoreWriter DATA_FOLDER");
    return 2;
}

var log = new EngineLog();
log.AddSink(new ConsoleLogSink { MinimumLevel = LogLevel.Warning });
using var settings = StoredSettings.Open(args[0], log);
if (settings.Backend is not SqliteSettingsBackend)
{
    Console.Error.WriteLine("the settings file could not be opened");
    return 1;
}

var start = settings.GetInt("counter");
Console.WriteLine($"ready {start}");
for (var i = start + 1; ; i++)
{
    settings.Transaction("step", () =>
    {
        settings.SetString("note", new string('x', i % 500) + i);
        settings.SetFloat("progress", i * 0.5f);
        settings.SetInt("counter", i);
    });
    if (!settings.WaitForWrites(TimeSpan.FromSeconds(30)))
    {
        Console.Error.WriteLine($"step {i} was not written");
        return 1;
    }
    Console.WriteLine(i);
}
