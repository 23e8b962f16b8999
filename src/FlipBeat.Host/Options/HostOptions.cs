/*
 * Turns the command line into one HostOptions object, or into a single message for the user. Parse
 * walks the arguments once: a switch on the option's name sets a property, and options with a
 * value fetch it through the local function Value, which also moves the loop on. Seconds, Size,
 * Number and ServerAddress check the texts that need more than being non-empty. Faults inside the
 * loop travel as FormatException and are caught there, so the caller gets null and an error text.
 * A rule that concerns several options together is checked after the loop, when their order no
 * longer matters.
 */
using System.Globalization;

namespace FlipBeat.Host.Options;

/// <summary>What the command line asked for.</summary>
public sealed class HostOptions
{
    /// <summary>
    /// Plain text that Parse does not read, so a changed option has to be changed here and in the
    /// switch by hand.
    /// </summary>
    public const string Usage = """
        usage: FlipBeat [options]
          --data-dir DIR        folder of the save file, and of the song cache (in DIR/cache); by default the
                                platform's data folder ($XDG_DATA_HOME/flipbeat or ~/.local/share/flipbeat) and
                                its cache folder ($XDG_CACHE_HOME/flipbeat or ~/.cache/flipbeat)
          --scene NAME|INDEX    scene to open first (default 0)
          --frames N            exit after N frames
          --seconds S           exit after S seconds of real time (a window run)
          --screenshot FILE     write the last frame as a PNG
          --headless            no window and no audio device; fixed 1/60 s frames, as fast as possible
          --seed N              seed of the game's random draws
          --sync-report         print how far the song clock drifted from the song's playback
          --focus-report        print a line of JSON (scene, focus) each time the keyboard's focus moves
          --leaderboard URL     leaderboard server (http or https); default: the setting "leaderboard-url"
                                in the save file, else a leaderboard kept in the save file
          --autoplay            a bot plays the level through the pointer, as a player would
          --record-chart FILE   record Space-key beat times while the level plays; written to FILE when it ends
          --practice            levels open in practice: checkpoints, a death goes back to the last one
          --pause-at SECONDS    press Escape once after SECONDS of play (to see the pause screen)
          --die-at SECONDS      with --autoplay, the bot lets go after SECONDS, so the next obstacle ends the run
          --fixed-step          in the window too, fixed 1/60 s frames as fast as possible, drawing every 30th
                                frame and the last few (quick screenshots late in a level); no sound
          --no-audio-lock       the world runs on the machine's clock even while a level's song plays
                                (to compare against the song clock)
          --startup-report      quit on the first frame that shows the start scene with its music ready, and
                                print how long start-up took (not with --headless or --fixed-step)
          --import FILE         make a song file (OGG Vorbis, MP3, FLAC or WAV) a level in My songs; with --headless the
                                import runs alone and its outcome is printed
          --menu-page NAME      the menu opens on one page: levels, shop, challenges, leaderboard, settings,
                                display or name (to look at it, or take its picture)
          --fullscreen          start fullscreen (over the saved choice)
          --windowed            start in a window (over the saved choice)
          --window-size WxH     start with the window this size, e.g. 1920x1080 (over the saved size)
          --version             print the version and the commit it was built from
          --help                this text
        Options take their value as the next argument or after '=' (--frames=120).
        At exit one line of JSON sums up the run on standard output.
        """;

    /// <summary>
    /// Null when the option was not given, as for the other nullable properties here; Parse fills
    /// in no defaults.
    /// </summary>
    public string? DataDir { get; set; }

    /// <summary>
    /// Kept as typed, name or index; Parse only makes sure it is not blank.
    /// </summary>
    public string? Scene { get; set; }

    /// <summary>
    /// At least 1 when set, because Parse refuses 0 and negative counts.
    /// </summary>
    public long? Frames { get; set; }

    public string? Screenshot { get; set; }

    public bool Headless { get; set; }

    /// <summary>
    /// Null is different from 0, which is a seed the user can ask for; negative seeds are accepted
    /// too.
    /// </summary>
    public int? Seed { get; set; }

    public bool SyncReport { get; set; }

    public bool FocusReport { get; set; }

    /// <summary>
    /// When set by Parse, the path ends in '/', as ServerAddress returns it.
    /// </summary>
    public Uri? Leaderboard { get; set; }
    public bool Autoplay { get; set; }

    public string? RecordChart { get; set; }

    public bool Practice { get; set; }

    public string? Import { get; set; }

    /// <summary>
    /// Finite and not negative when set by Parse; 0 is allowed, so test for null and not for 0 to
    /// see whether it was given.
    /// </summary>
    public float? PauseAt { get; set; }

    public float? DieAt { get; set; }

    public bool FixedStep { get; set; }

    public bool NoAudioLock { get; set; }

    public float? RunSeconds { get; set; }

    public bool StartupReport { get; set; }

    public bool Help { get; set; }

    /// <summary>The menu page to open at the first start, one of the game's start page names.</summary>
    public string? MenuPage { get; set; }

    /// <summary>Fullscreen or not at start, over the player's saved choice; null keeps the saved one.</summary>
    public bool? Fullscreen { get; set; }

    /// <summary>The window's size at start, over the saved one.</summary>
    public (int Width, int Height)? WindowSize { get; set; }

    public bool Version { get; set; }

    /// <summary>A folder to write the game's icon into, in the desktop formats (for the release builds).</summary>
    public string? ExportIcons { get; set; }

    /// <summary>Writes numbered keys to the save store until killed (a maintenance check of the save file).</summary>
    public bool StoreSoak { get; set; }

    /// <summary>Reads the arguments; a fault gives a message for the user and no options.</summary>
    public static HostOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        // On success error stays null and the options are returned; on a fault it is the other way
        // round.
        error = null;
        var o = new HostOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // --name=value is the same as --name value.
            string? attached = null;
            // Only arguments starting with "--" are split, at the first '=', so a value may itself
            // contain '='. The short -h is never split: "-h=1" stays whole and ends as an unknown
            // option.
            var equals = a.StartsWith("--", StringComparison.Ordinal) ? a.IndexOf('=') : -1;
            if (equals > 0)
            {
                attached = a[(equals + 1)..];
                // The name alone must remain in a, since both the switch and the error messages
                // use it.
                a = a[..equals];
            }
            // Called at most once per option, by the cases that take a value. It reads the loop's
            // own variables: it clears attached to show the value was used, or steps i forward so
            // the loop does not read the value as an option.
            string Value()
            {
                string value;
                if (attached is not null)
                {
                    value = attached;
                    // The check after the switch takes a value that is still attached for one the
                    // option did not want, so it must be cleared here.
                    attached = null;
                }
                else if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // A following argument that starts with "--" counts as the next option:
                    // "--scene --headless" fails here, while "--scene=--headless" passes the text
                    // on. A single dash is fine, so "--seed -5" works.
                    throw new FormatException($"{a} needs a value");
                }
                else
                {
                    value = args[++i];
                }
                // An empty folder or file name would quietly mean "the default"; it is more likely a mistake.
                return value.Trim().Length > 0 ? value : throw new FormatException($"{a} needs a value, not an empty one");
            }
            try
            {
                switch (a)
                {
                    case "--data-dir":
                        o.DataDir = Value();
                        break;
                    case "--scene":
                        o.Scene = Value();
                        break;
                    case "--frames":
                        // The smallest run is one frame; "--frames=0" gives "--frames takes a
                        // whole number of at least 1, not '0'".
                        o.Frames = Number(a, Value(), min: 1);
                        break;
                    case "--screenshot":
                        o.Screenshot = Value();
                        break;
                    case "--headless":
                        o.Headless = true;
                        break;
                    case "--seed":
                        // Number checks the range while the value is still a long, so the cast
                        // cannot wrap: 3000000000 is refused instead of becoming a negative seed.
                        o.Seed = (int)Number(a, Value(), min: int.MinValue, max: int.MaxValue);
                        break;
                    case "--sync-report":
                        o.SyncReport = true;
                        break;
                    case "--focus-report":
                        o.FocusReport = true;
                        break;
                    case "--leaderboard":
                        // ServerAddress reports a bad address by null, which becomes a
                        // FormatException here to reach the same catch as the other faults.
                        o.Leaderboard = ServerAddress(Value()) ?? throw new FormatException("--leaderboard takes an http or https address, such as http://127.0.0.1:5080");
                        break;
                    case "--autoplay":
                        o.Autoplay = true;
                        break;
                    case "--import":
                        o.Import = Value();
                        break;
                    case "--record-chart":
                        o.RecordChart = Value();
                        break;
                    case "--practice":
                        o.Practice = true;
                        break;
                    case "--pause-at":
                        o.PauseAt = Seconds(a, Value());
                        break;
                    case "--die-at":
                        o.DieAt = Seconds(a, Value());
                        break;
                    case "--fixed-step":
                        o.FixedStep = true;
                        break;
                    case "--seconds":
                        o.RunSeconds = Seconds(a, Value());
                        break;
                    case "--no-audio-lock":
                        o.NoAudioLock = true;
                        break;
                    case "--startup-report":
                        o.StartupReport = true;
                        break;
                    case "--help" or "-h":
                        // Parsing goes on after this, so a fault in a later argument still gives
                        // an error instead of the options.
                        o.Help = true;
                        break;
                    case "--store-soak":
                        o.StoreSoak = true;
                        break;
                    case "--version":
                        o.Version = true;
                        break;
                    case "--menu-page":
                        o.MenuPage = Value();
                        // The comparison is exact, including case. The property is already set at
                        // this point, but a failure discards the whole object.
                        if (Array.IndexOf(FlipBeat.Game.Scenes.StartPage.Names, o.MenuPage) < 0)
                        {
                            throw new FormatException($"--menu-page takes one of {string.Join(", ", FlipBeat.Game.Scenes.StartPage.Names)}, not '{o.MenuPage}'");
                        }
                        break;
                    case "--fullscreen":
                        // This and --windowed write the same property, so the last one on the
                        // command line wins.
                        o.Fullscreen = true;
                        break;
                    case "--windowed":
                        o.Fullscreen = false;
                        break;
                    case "--window-size":
                        o.WindowSize = Size(a, Value());
                        break;
                    case "--export-icons":
                        o.ExportIcons = Value();
                        break;
                    default:
                        throw new FormatException($"unknown option '{a}'");
                }
                // Reached with a value only when the case never called Value, as with
                // "--headless=1"; without this the "=1" would be dropped silently.
                if (attached is not null)
                {
                    throw new FormatException($"{a} takes no value");
                }
            }
            catch (FormatException e)
            {
                // The first fault ends the parsing; its message is already worded for the user.
                error = e.Message;
                return null;
            }
        }
        // The report times what a player waits through: a real window, real frames and the music.
        if (o.StartupReport && (o.Headless || o.FixedStep))
        {
            error = $"--startup-report times the window as a player starts it; it cannot be used with {(o.Headless ? "--headless" : "--fixed-step")}";
            return null;
        }
        return o;
    }

    /// <summary>An absolute http or https address, its path ending in '/' so paths below it resolve inside it.</summary>
    public static Uri? ServerAddress(string text)
    {
        // User info, a query or a fragment also makes the address unusable as a base, and the
        // answer is null.
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps
            || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            return null;
        }
        return uri.AbsolutePath.EndsWith('/') ? uri : new Uri(uri.GetLeftPart(UriPartial.Path) + "/");
    }

    /// <summary>
    /// Reads the number the same way under every system language, with '.' as the decimal point:
    /// "1.5" and "2e1" are accepted.
    /// </summary>
    private static float Seconds(string option, string text)
    {
        // The finite test is needed besides v < 0, because NaN is not below zero and would pass
        // that comparison, as would positive infinity.
        if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) || !float.IsFinite(v) || v < 0f)
        {
            throw new FormatException($"{option} takes a number of seconds, not '{text}'");
        }
        return v;
    }

    /// <summary>
    /// Both sides must be digits only, since NumberStyles.None refuses signs and spaces.
    /// "1920X1080" gives (1920, 1080); "1920x1080x2" splits into three parts and is refused, as is
    /// "300x200", whose width is below 320.
    /// </summary>
    private static (int Width, int Height) Size(string option, string text)
    {
        var parts = text.Split('x', 'X');
        if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) && w is >= 320 and <= 16384 && h is >= 180 and <= 16384)
        {
            return (w, h);
        }
        throw new FormatException($"{option} takes a width and height such as 1920x1080 (at least 320x180), not '{text}'");
    }

    /// <summary>
    /// Both bounds are inclusive, and text too large for a long fails like text that is no number.
    /// The message mentions the lower bound only when it is positive.
    /// </summary>
    private static long Number(string option, string text, long min, long max = long.MaxValue)
    {
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) || v < min || v > max)
        {
            throw new FormatException($"{option} takes a whole number{(min > 0 ? $" of at least {min}" : "")}, not '{text}'");
        }
        return v;
    }
}
