/*
 * Turns the argument list into the settings of one launch and hands the game its share of them.
 * Program calls Parse before the data folder, the log or the world exist; a bad argument surfaces
 * as an exception whose message Program prints before exiting with code 2. Only Parse assigns the
 * properties, so the worker that makes the world and the main thread read the same settled values.
 * A null means "not given", which keeps it apart from a real 0 and leaves the default to Program.
 * ForGame comes later, while the world is made, because it needs the resolved data folder.
 */
using Fernclaw.Game;
using Fernclaw.Services.Ads;
using Fernclaw.Services.Social;

namespace Fernclaw;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null lets the headless loop run until the game asks to quit; 0 is valid and runs no frames
    /// in it.
    /// </summary>
    public int? Frames { get; private set; }
    public string? DataDir { get; private set; }
    public int? Seed { get; private set; }
    /// <summary>
    /// Takes precedence over the stage's own scene when both are given; with neither, Program uses
    /// the start-up scene.
    /// </summary>
    public string? Scene { get; private set; }
    public int? Stage { get; private set; }
    /// <summary>
    /// In an autoplayed window run this path is also the base for the screenshots of single
    /// screens.
    /// </summary>
    public string? Screenshot { get; private set; }
    public bool Autoplay { get; private set; }
    public bool SoundCheck { get; private set; }
    public string? SoundLog { get; private set; }
    public int? Gun { get; private set; }

    /// <summary>Hunts an autoplayed session plays in one launch.</summary>
    public int Hunts { get; private set; } = 1;
    public bool Cheats { get; private set; }
    public bool Help { get; private set; }

    /// <summary>
    /// The ranges for stages and guns are fixed text, while Program checks against the catalogue
    /// counts, so a change of catalogue size needs an edit here too.
    /// </summary>
    public const string Usage = """
        Fernclaw 3D — a first-person sniper hunt.

        usage: fernclaw [options]
          --headless          run without a window, at a fixed 1/60 s step
          --frames N          stop after N frames
          --data-dir DIR      keep settings and the log in DIR
                              (default: $XDG_DATA_HOME/fernclaw, else ~/.local/share/fernclaw)
          --seed N            seed the random numbers (repeatable runs)
          --scene NAME        start in the named scene instead of the start-up scene
          --stage N           play catalogue stage N (0-49), in its own scene or the --scene given
          --screenshot FILE   save the last frame as a PNG (window only)
          --autoplay          a scripted player plays from the menu through a hunt
          --sound-check       with --autoplay: also try the volume sliders, and let the
                              hunt run into its low-time alarm before the deciding shot
          --sound-log FILE    write a line for every sound the device starts (window only)
          --gun N             with --autoplay: give the player catalogue gun N (0-21) as a
                              test set-up, equip it in the shop and hunt with it
          --hunts N           with --autoplay: play N hunts in one launch (default 1)
          --cheats            enable the wallet's test keys
          --help              show this text
        """;

    /// <summary>
    /// What the game itself is told about this run: the wallet's test keys with --cheats, the stage
    /// of a direct start, and the ad settings of the data folder's ads.json (to try failures and
    /// delays) in place of the shipped ones.
    /// </summary>
    public GameOptions ForGame(string dataFolder, Action<string> warn)
    {
        string adsFile = Path.Combine(dataFolder, "ads.json");
        // Follows the same rule as ads.json: without the file the setting stays null, and the
        // parser gets the path and the warning callback along with the text.
        string socialFile = Path.Combine(dataFolder, "social.json");
        return new GameOptions
        {
            Cheats = Cheats,
            StageIndex = Stage,
            AdSettings = File.Exists(adsFile) ? AdSettings.Parse(File.ReadAllText(adsFile), adsFile, warn) : null,
            SocialSettings = File.Exists(socialFile) ? SocialSettings.Parse(File.ReadAllText(socialFile), socialFile, warn) : null,
        };
    }

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on a bad one.</summary>
    public static Options Parse(IReadOnlyList<string> args)
    {
        var o = new Options();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves the loop's own index, so the value is not read as an option next: for
            // "--frames 60" at index 0 it returns item 1, and the loop goes on at 2.
            string Value()
            {
                if (i + 1 >= args.Count) throw new ArgumentException($"{a} needs a value");
                return args[++i];
            }
            int Number()
            {
                var v = Value();
                // Accepts a leading sign, so "-1" gets through to the caller's range check; "1.5"
                // and "3000000000" (too big for an int) end in the message below.
                if (!int.TryParse(v, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n))
                    throw new ArgumentException($"{a} needs a whole number, not '{v}'");
                return n;
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--frames":
                    o.Frames = Number();
                    if (o.Frames < 0) throw new ArgumentException("--frames must not be negative");
                    break;
                case "--data-dir": o.DataDir = Value(); break;
                case "--seed": o.Seed = Number(); break;
                case "--scene": o.Scene = Value(); break;
                case "--stage":
                    o.Stage = Number();
                    // Only the lower bound is checked here; Program compares the upper one with
                    // the catalogue while making the world.
                    if (o.Stage < 0) throw new ArgumentException("--stage must not be negative");
                    break;
                case "--screenshot": o.Screenshot = Value(); break;
                case "--autoplay": o.Autoplay = true; break;
                case "--sound-check": o.SoundCheck = true; break;
                case "--sound-log": o.SoundLog = Value(); break;
                case "--gun":
                    o.Gun = Number();
                    if (o.Gun < 0) throw new ArgumentException("--gun must not be negative");
                    break;
                case "--hunts":
                    o.Hunts = Number();
                    if (o.Hunts < 1) throw new ArgumentException("--hunts must be at least 1");
                    break;
                case "--cheats": o.Cheats = true; break;
                case "--help" or "-h": o.Help = true; break;
                default: throw new ArgumentException($"unknown option '{a}' (try --help)");
            }
        }
        // Checked after the loop so that order does not matter: "--sound-check --autoplay" passes
        // just as the reverse does.
        if (o.SoundCheck && !o.Autoplay) throw new ArgumentException("--sound-check goes with --autoplay");
        if (o.Gun is not null && !o.Autoplay) throw new ArgumentException("--gun is a test set-up of --autoplay; give --autoplay too");
        return o;
    }
}
