/*
 * Defines the command line with System.CommandLine and turns it into a DesktopSettings record. The
 * constructor attaches the validators and puts the options into Root; the static Parse builds an
 * instance, parses the arguments and calls Read only if there are no errors. Custom parsers and
 * validators report bad values as errors on the result, so the caller receives messages and a null
 * record. GameComposition and AutoplayRunner act on the resulting settings.
 */
using System.CommandLine;
using System.CommandLine.Parsing;

namespace Murkhollow.Desktop;

/// <summary>The options of the "murkhollow" executable and their reading into <see cref="DesktopSettings"/>.</summary>
public sealed class DesktopCommandLine
{
    /// <summary>
    /// Keep in step with ToPriority: a level accepted here but missing there would pass validation
    /// and then throw in Read.
    /// </summary>
    private static readonly string[] __logLevels = ["debug", "info", "warn", "error", "fatal", "closed"];

    /// <summary>
    /// AutoplayRunner uses its own headless host instead, with frames of HeadlessFrameTime, 1
    /// second.
    /// </summary>
    private readonly Option<bool> _headless = new("--headless")
    {
        Description = "Run without a window: fixed 1/30 s frames, nothing drawn.",
    };

    /// <summary>
    /// Nullable so that an absent option differs from a number; null reaches the host as no frame
    /// limit.
    /// </summary>
    private readonly Option<int?> _frames = new("--frames")
    {
        Description = "Close after N frames (the default runs until the game or a script quits).",
        HelpName = "N",
        CustomParser = ParseFrameCount,
    };

    private readonly Option<string> _screenshot = new("--screenshot")
    {
        Description = "Write the window's picture to FILE (PNG) just before closing. Headless runs write nothing.",
        HelpName = "FILE",
    };

    /// <summary>
    /// GameComposition loads the script before it changes any folders or makes a host, and a script
    /// that cannot be read or has errors ends the run with BadInput.
    /// </summary>
    private readonly Option<string> _script = new("--script")
    {
        Description = "Play the input script FILE: one command a line (wait SECONDS, click X Y, hold X Y SECONDS, " +
                      "key NAME, type TEXT, screenshot FILE, quit; # comments), positions in 1280x720.",
        HelpName = "FILE",
    };

    /// <summary>
    /// When it is absent, autoplay makes a scratch folder and tries to delete it after the session,
    /// while an ordinary run keeps the default folders.
    /// </summary>
    private readonly Option<string> _dataDir = new("--data-dir")
    {
        Description = "Keep the profile, settings and cache under DIR instead of the user's folders.",
        HelpName = "DIR",
    };

    private readonly Option<string> _lang = new("--lang")
    {
        Description = "Language code to play in (stored as the \"Language\" setting), e.g. en, fr, de, chs, cht.",
        HelpName = "CODE",
    };

    /// <summary>
    /// There is no custom parser, so negative seeds are accepted too. Without a seed, the autoplay
    /// summary records -1.
    /// </summary>
    private readonly Option<int?> _seed = new("--seed")
    {
        Description = "Seed the random generator with N for a repeatable run.",
        HelpName = "N",
    };

    /// <summary>
    /// The tuple cannot be null, so the default comes from the factory; otherwise an absent option
    /// would read as 0 by 0.
    /// </summary>
    private readonly Option<(int Width, int Height)> _window = new("--window")
    {
        Description = "Window size in pixels.",
        HelpName = "WxH",
        CustomParser = ParseWindowSize,
        DefaultValueFactory = _ => (DesktopSettings.DefaultWindowWidth, DesktopSettings.DefaultWindowHeight),
    };

    private readonly Option<bool> _fullscreen = new("--fullscreen")
    {
        Description = "Start in full screen.",
    };

    private readonly Option<int?> _autoplay = new("--autoplay")
    {
        Description = "Let the bot play N complete runs, then print a JSON summary of them on standard output and close.",
        HelpName = "N",
        CustomParser = ParseRunCount,
    };

    /// <summary>
    /// GameComposition makes the path absolute and uses it as both the content source and the
    /// read-only data folder, then restores the two when the run ends.
    /// </summary>
    private readonly Option<string> _content = new("--content")
    {
        Description = "Pack the game's content from DIR (a folder holding data/, layouts/, ...) instead of the shipped one.",
        HelpName = "DIR",
    };

    /// <summary>
    /// "closed" also turns off the engine console's echo for the run.
    /// </summary>
    private readonly Option<string> _logLevel = new("--log-level")
    {
        Description = "Lowest log level printed.",
    };

    private readonly Option<bool> _dev = new("--dev")
    {
        Description = "Developer tools: F12 shows the debug overlay and its cheats.",
    };

    private readonly Option<string> _channel = new("--channel")
    {
        Description = "Store channel to play: Default, NormalAndroid, NormalIOS, Android_Google or Android_Taptap (the default).",
        HelpName = "NAME",
    };

    public DesktopCommandLine()
    {
        // An absent option gives null, which passes and leaves the channel to the game. A given
        // name must be one ParseChannel knows, since Read calls it again and would otherwise store
        // null as if nothing had been asked for.
        _channel.Validators.Add(r =>
        {
            string name = r.GetValueOrDefault<string>();
            if (name != null && ServicesOptions.ParseChannel(name) == null)
            {
                r.AddError($"'{name}' is not a store channel.");
            }
        });
        _lang.Validators.Add(r =>
        {
            string code = r.GetValueOrDefault<string>();
            if (code != null && !IsLanguageCode(code))
            {
                r.AddError($"'{code}' is not a language code (letters, digits, '-' or '_', at most 16).");
            }
        });
        _logLevel.AcceptOnlyFromAmong(__logLevels);

        // An option must be listed here as well as declared, or the parser will not recognise it.
        Root = new RootCommand("Murkhollow, a roguelike card dungeon crawler.\n\n" + ExitCodes.HelpText)
        {
            _headless, _frames, _screenshot, _script, _dataDir, _lang, _seed, _window, _fullscreen, _logLevel, _dev, _channel, _autoplay, _content,
        };
    }

    public RootCommand Root { get; }

    /// <summary>Reads the options of a parse that has no errors.</summary>
    public DesktopSettings Read(ParseResult result)
    {
        var (w, h) = result.GetValue(_window);
        // The result must come from this instance's Root, because values are looked up by the
        // option objects held in the fields.
        return new DesktopSettings
        {
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            Screenshot = result.GetValue(_screenshot),
            Script = result.GetValue(_script),
            DataDir = result.GetValue(_dataDir),
            Language = result.GetValue(_lang),
            Seed = result.GetValue(_seed),
            WindowWidth = w,
            WindowHeight = h,
            Fullscreen = result.GetValue(_fullscreen),
            LogLevel = ToPriority(result.GetValue(_logLevel)),
            Developer = result.GetValue(_dev),
            Channel = ServicesOptions.ParseChannel(result.GetValue(_channel)),
            Autoplay = result.GetValue(_autoplay),
            ContentDir = result.GetValue(_content),
        };
    }

    /// <summary>Parses <paramref name="args"/>: the settings, or null and the errors.</summary>
    public static DesktopSettings Parse(IReadOnlyList<string> args, out IReadOnlyList<string> errors)
    {
        var line = new DesktopCommandLine();
        var result = line.Root.Parse(args);
        errors = result.Errors.Select(e => e.Message).ToList();
        // Values are read only from a clean parse: after an error, a parser has returned a mere
        // placeholder such as null or 0 by 0.
        return errors.Count == 0 ? line.Read(result) : null;
    }

    /// <summary>
    /// Null stays null, which keeps the game's own level. The last arm catches callers that bypass
    /// the option's list of accepted values.
    /// </summary>
    public static Log.Priority? ToPriority(string level) => level switch
    {
        null => null,
        "debug" => Log.Priority.Debug,
        "info" => Log.Priority.Info,
        "warn" => Log.Priority.Warn,
        "error" => Log.Priority.Error,
        "fatal" => Log.Priority.Fatal,
        "closed" => Log.Priority.Closed,
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "unknown log level"),
    };

    /// <summary>
    /// Checks the form only, not whether the game has the language: "zh_TW" passes, while "fr.FR",
    /// an empty string or 17 letters fail.
    /// </summary>
    private static bool IsLanguageCode(string code) =>
        code.Length is > 0 and <= 16 && code.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_');

    private static int? ParseFrameCount(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // NumberStyles.None allows digits alone, so "30" passes while "+30", "-5", " 30" and
        // "1,000" fail. Zero fails the n > 0 test, and a number too large for int fails TryParse;
        // each gets the same error.
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            return n;
        }

        result.AddError($"--frames takes a whole number of frames of 1 or more, not '{text}'.");
        return null;
    }

    private static int? ParseRunCount(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Follows the rules of ParseFrameCount, so zero, signs and overflow are refused, but the
        // message names --autoplay.
        if (int.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) && n > 0)
        {
            return n;
        }

        result.AddError($"--autoplay takes a whole number of runs of 1 or more, not '{text}'.");
        return null;
    }

    private static (int Width, int Height) ParseWindowSize(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // Either case of x separates the sides. "1280X720" gives two parts and passes;
        // "1280x720x32" gives three and "x720" an empty width, so both are refused.
        var parts = text.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int w)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int h)
            && w is >= 64 and <= 16384 && h is >= 64 and <= 16384)
        {
            return (w, h);
        }

        result.AddError($"'{text}' is not a window size like 1280x720 (64 to 16384 pixels a side).");
        return default;
    }
}
