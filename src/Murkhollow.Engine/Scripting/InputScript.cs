/*
 * Turns script text into a list of commands and a list of line errors, doing no file access beyond
 * the read in Load. Parse offers each raw line to TryParseType first; any other line loses its
 * comment and outer spaces, then goes to TryParseLine, which picks a case by verb and checks
 * arguments through Count, Position and Seconds. These helpers share one pattern: false with a
 * message, or true with a null one. A bad line adds an error and no command, and parsing goes on,
 * so Commands may hold the good lines of a script that is not valid.
 */
using System.Globalization;

namespace Murkhollow.Engine;

/// <summary>
/// The kind decides which ScriptCommand fields carry a value: Hold fills X, Y and Seconds, while
/// Key fills only Key, and the rest keep their defaults. A new kind also needs a case in
/// InputScriptRunner.Step, whose loop moves on only from inside a case.
/// </summary>
public enum ScriptCommandKind
{
    Wait,
    Click,
    Hold,
    Key,
    Type,
    Screenshot,
    Quit,
}

/// <summary>One command of an input script; positions are in the 1280x720 reference space.</summary>
public readonly record struct ScriptCommand(
    ScriptCommandKind Kind, int Line, float X = 0, float Y = 0, float Seconds = 0, Key Key = Key.None, string Path = null,
    string Text = null);

/// <summary>A bad line: where it is and what is wrong, printed as "file:line: message".</summary>
public readonly record struct ScriptError(string File, int Line, string Message)
{
    public override string ToString() => $"{File}:{Line}: {Message}";
}

/// <summary>
/// A parsed input script. One command a line:
/// <c>wait SECONDS</c>, <c>click X Y</c>, <c>hold X Y SECONDS</c>, <c>key NAME</c>, <c>type TEXT</c>, <c>screenshot FILE</c>,
/// <c>quit</c>; blank lines and <c>#</c> comments are allowed. <c>type</c> takes the rest of its line as it stands after
/// one space (a <c>#</c> there is typed, not a comment). The whole text is read before anything runs, and every bad line
/// is reported.
/// </summary>
public sealed class InputScript
{
    /// <summary>
    /// Upper bounds for Position and the divisors when InputScriptRunner scales to the window: x
    /// 640 in a window 1920 wide becomes 640 * 1920 / 1280 = 960.
    /// </summary>
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    private static readonly Dictionary<string, Key> __keyNames = BuildKeyNames();

    private InputScript(string name, List<ScriptCommand> commands, List<ScriptError> errors)
    {
        Name = name;
        Commands = commands;
        Errors = errors;
    }

    /// <summary>The file name the errors are reported against.</summary>
    public string Name { get; }

    public IReadOnlyList<ScriptCommand> Commands { get; }

    public IReadOnlyList<ScriptError> Errors { get; }

    /// <summary>
    /// An empty script is valid too: it has no errors and no commands.
    /// </summary>
    public bool IsValid => Errors.Count == 0;

    /// <summary>
    /// The path doubles as the script's name, so errors print as "path:line: message". Exceptions
    /// from reading the file reach the caller.
    /// </summary>
    public static InputScript Load(string path)
    {
        return Parse(File.ReadAllText(path), path);
    }

    public static InputScript Parse(string text, string name = "script")
    {
        var commands = new List<ScriptCommand>();
        var errors = new List<ScriptError>();
        // Null text counts as empty, which splits into one blank line and gives a valid script.
        var lines = (text ?? "").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            int lineNumber = i + 1;
            // This must run before StripComment, which would cut "type a #b" down to "type a".
            // Only the '\r' of a Windows line end is removed, so trailing spaces are typed.
            if (TryParseType(lines[i].TrimEnd('\r'), lineNumber, out var typed, out string typeMessage))
            {
                if (typeMessage == null)
                {
                    commands.Add(typed);
                }
                else
                {
                    errors.Add(new ScriptError(name, lineNumber, typeMessage));
                }

                continue;
            }

            // TryParseLine relies on this trim: the line it gets is not empty and starts with the
            // verb.
            string line = StripComment(lines[i].TrimEnd('\r')).Trim();
            if (line.Length == 0)
            {
                continue;
            }

            if (TryParseLine(line, lineNumber, out var command, out string message))
            {
                commands.Add(command);
            }
            else
            {
                errors.Add(new ScriptError(name, lineNumber, message));
            }
        }

        return new InputScript(name, commands, errors);
    }

    /// <summary>
    /// Reads a <c>type</c> line, whose text is taken as written; false when the line is some other command.
    /// A <c>type</c> line with no text comes back true with a message.
    /// </summary>
    private static bool TryParseType(string raw, int lineNumber, out ScriptCommand command, out string message)
    {
        command = default;
        message = null;
        string line = raw.TrimStart();
        const string verb = "type";
        // The verb must end the line or be followed by white space, so "typed x" is left to
        // TryParseLine, which reports an unknown command.
        if (!line.StartsWith(verb, StringComparison.OrdinalIgnoreCase)
            || (line.Length > verb.Length && !char.IsWhiteSpace(line[verb.Length])))
        {
            return false;
        }

        // Drops the verb and exactly one character after it: "type  hi" with two spaces types "
        // hi". "type" and "type " are both too short to hold text and give the error below.
        string text = line.Length > verb.Length + 1 ? line[(verb.Length + 1)..] : "";
        if (text.Length == 0)
        {
            message = "type needs TEXT";
            return true;
        }

        command = new ScriptCommand(ScriptCommandKind.Type, lineNumber, Text: text);
        return true;
    }

    private static string StripComment(string line)
    {
        // A '#' starts a comment at the start of a line or after a space, so file names may still hold one.
        for (int i = 0; i < line.Length; i++)
        {
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1])))
            {
                return line[..i];
            }
        }

        return line;
    }

    private static bool TryParseLine(string line, int lineNumber, out ScriptCommand command, out string message)
    {
        command = default;
        // A null separator splits on any white space, and dropping empty entries makes a run of
        // spaces or tabs count as one.
        var parts = line.Split((char[])null, StringSplitOptions.RemoveEmptyEntries);
        string verb = parts[0].ToLowerInvariant();
        var args = parts.AsSpan(1);
        switch (verb)
        {
            case "wait":
            {
                // Count comes first because args[0] exists only once it has passed; the message is
                // that of the first check to fail.
                if (!Count(verb, args, 1, "SECONDS", out message) || !Seconds(args[0], out float s, out message))
                {
                    return false;
                }

                command = new ScriptCommand(ScriptCommandKind.Wait, lineNumber, Seconds: s);
                return true;
            }

            case "click":
            {
                if (!Count(verb, args, 2, "X Y", out message) || !Position(args[0], args[1], out float x, out float y, out message))
                {
                    return false;
                }

                command = new ScriptCommand(ScriptCommandKind.Click, lineNumber, x, y);
                return true;
            }

            case "hold":
            {
                // Zero seconds is accepted, and the runner then releases as it does for a click.
                if (!Count(verb, args, 3, "X Y SECONDS", out message)
                    || !Position(args[0], args[1], out float x, out float y, out message)
                    || !Seconds(args[2], out float s, out message))
                {
                    return false;
                }

                command = new ScriptCommand(ScriptCommandKind.Hold, lineNumber, x, y, s);
                return true;
            }

            case "key":
            {
                if (!Count(verb, args, 1, "NAME", out message))
                {
                    return false;
                }

                if (!__keyNames.TryGetValue(args[0], out var key))
                {
                    message = $"unknown key '{args[0]}'";
                    return false;
                }

                command = new ScriptCommand(ScriptCommandKind.Key, lineNumber, Key: key);
                return true;
            }

            case "screenshot":
            {
                // Cut from the line rather than from args so that inner spaces survive:
                // "screenshot my shot.png" gives "my shot.png".
                string path = line[parts[0].Length..].Trim();
                // The length check keeps a lone quote from counting as both ends, where the slice
                // would throw. A pair with nothing inside becomes empty and is refused below.
                if (path.Length >= 2 && path[0] == '"' && path[^1] == '"')
                {
                    path = path[1..^1];
                }

                if (path.Length == 0)
                {
                    message = "screenshot needs a FILE";
                    return false;
                }

                command = new ScriptCommand(ScriptCommandKind.Screenshot, lineNumber, Path: path);
                message = null;
                return true;
            }

            case "quit":
                if (!Count(verb, args, 0, "nothing", out message))
                {
                    return false;
                }

                command = new ScriptCommand(ScriptCommandKind.Quit, lineNumber);
                return true;

            default:
                message = $"unknown command '{parts[0]}'";
                return false;
        }
    }

    private static bool Count(string verb, ReadOnlySpan<string> args, int wanted, string usage, out string message)
    {
        if (args.Length == wanted)
        {
            message = null;
            return true;
        }

        message = wanted == 0 ? $"{verb} takes no arguments" : $"{verb} takes {usage}";
        return false;
    }

    /// <summary>
    /// Invariant culture reads "1.5" alike on every machine. The finite check matters because NaN
    /// would slip through the range comparisons in Seconds and Position, all of which are false for
    /// it.
    /// </summary>
    private static bool Number(string text, out float value) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value);

    private static bool Seconds(string text, out float seconds, out string message)
    {
        if (!Number(text, out seconds) || seconds < 0)
        {
            message = $"'{text}' is not a number of seconds";
            return false;
        }

        message = null;
        return true;
    }

    private static bool Position(string xs, string ys, out float x, out float y, out string message)
    {
        // Set up front because y must have a value even when a bad x skips the second Number call.
        y = 0;
        if (!Number(xs, out x) || !Number(ys, out y))
        {
            message = $"'{xs} {ys}' is not a position";
            return false;
        }

        // Both edges are inside: 1280 720 passes, 1281 720 does not.
        if (x < 0 || y < 0 || x > ReferenceWidth || y > ReferenceHeight)
        {
            message = $"position {xs} {ys} is outside the {ReferenceWidth}x{ReferenceHeight} screen";
            return false;
        }

        message = null;
        return true;
    }

    private static Dictionary<string, Key> BuildKeyNames()
    {
        var names = new Dictionary<string, Key>(StringComparer.OrdinalIgnoreCase);
        foreach (var key in Enum.GetValues<Key>())
        {
            // None is the "no key" default of ScriptCommand, so "key none" is reported as unknown.
            if (key != Key.None)
            {
                names[key.ToString()] = key;
            }
        }

        return names;
    }
}
