/*
 * Holds the values that accompany a raised event or a scripted step, so that a handler can read
 * them by kind and index through the base type alone. Each record stores integers, floats, strings
 * or a mix, and overrides the accessor and the length of just those kinds. Fixed-size records are
 * built from typed values or from a string array, which passes through a shared length check and
 * shared number parsing that log errors instead of throwing. Array records take any count and
 * convert loosely typed objects. The fields stay public and writable, and the dispatcher passes
 * one instance to each handler it runs, so a change made by one is seen by the next.
 */
using System.Globalization;
using System.Text;

namespace Murkhollow;

/// <summary>
/// Base argument record of an event or a scripted step. It holds nothing: the integer and float
/// accessors answer -1, the string accessor the empty text and every length 0, whatever the index.
/// Subclasses override only the accessors of the kinds they hold.
/// </summary>
/// <remarks>Deliberately shadows <see cref="System.EventArgs"/> inside the game's namespace.</remarks>
public class EventArgs
{
    /// <summary>
    /// A record may really hold -1, so compare the index with IntLen to tell a held value from this
    /// default.
    /// </summary>
    public virtual int Int(int idx) => -1;

    public virtual float Float(int idx) => -1f;

    /// <summary>
    /// This default is empty text and not null, yet a record that holds strings can still answer
    /// null, so callers have to allow for both.
    /// </summary>
    public virtual string Str(int idx) => string.Empty;

    public virtual int IntLen() => 0;

    public virtual int FloatLen() => 0;

    public virtual int StrLen() => 0;

    /// <summary>Class name followed by the held values, ints first, then floats, then strings.</summary>
    public override string ToString()
    {
        // GetType gives the runtime class, so subclasses print their own name without overriding
        // this method.
        var sb = new StringBuilder(GetType().Name);
        sb.Append('(');
        // Shared by the three loops through the local function, so the comma also falls between
        // kinds: a string "a" with the integer 5 in EventArgs1Str1Int prints as
        // EventArgs1Str1Int(5, a).
        bool first = true;
        void Add(string s)
        {
            if (!first)
            {
                sb.Append(", ");
            }

            first = false;
            sb.Append(s);
        }

        // The loops trust the length methods. A subclass whose length exceeds what its accessor
        // can index would throw here, and one that overrides only the accessor would have its
        // values left out.
        for (int i = 0; i < IntLen(); i++)
        {
            Add(Int(i).ToString(CultureInfo.InvariantCulture));
        }

        for (int i = 0; i < FloatLen(); i++)
        {
            Add(Float(i).ToString(CultureInfo.InvariantCulture));
        }

        for (int i = 0; i < StrLen(); i++)
        {
            // A string can be null when it was given as null or when the parameter array was too
            // short; the word keeps its place visible in the output.
            Add(Str(i) ?? "null");
        }

        sb.Append(')');
        return sb.ToString();
    }

    /// <summary>
    /// Checks a parameter array for the string-array constructors: logs the shortage and answers false
    /// when the array is null or has fewer than <paramref name="count"/> entries.
    /// </summary>
    protected static bool CheckParameters(string[] parameters, int count, string className)
    {
        // Only a shortage is refused. Entries beyond the count pass the check, and the
        // constructors ignore them.
        if (parameters == null || parameters.Length < count)
        {
            Log.Error("{0} need {1} parameter(s) to instantiated", className, count);
            return false;
        }

        return true;
    }

    /// <summary>Decimal integer; a text that is not one logs an error and reads 0.</summary>
    protected static int ParseInt(string text, string className)
    {
        // Surrounding white space and a leading sign are accepted. Null, "1.5", "1,000" and values
        // outside the int range such as "3000000000" fail and take the error path. The invariant
        // culture keeps the result independent of the player's regional settings.
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
        {
            return v;
        }

        Log.Error("{0} can not read integer parameter \"{1}\"", className, text);
        return 0;
    }

    /// <summary>Decimal number read as double and narrowed; a text that is not one logs an error and reads 0.</summary>
    protected static float ParseFloat(string text, string className)
    {
        // The decimal separator is a point on every machine, and exponents such as "1e3" are
        // accepted. Thousands separators are not, so "1,5" fails and does not turn into 15.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v))
        {
            // Narrowing rounds to the nearest float and does not throw; a double beyond the float
            // range, such as 1e39, becomes infinity.
            return (float)v;
        }

        Log.Error("{0} can not read float parameter \"{1}\"", className, text);
        return 0f;
    }
}

public class EventArgs1Int : EventArgs
{
    public int arg;

    public EventArgs1Int(int arg)
    {
        this.arg = arg;
    }

    /// <summary>
    /// After a shortage the object still exists with arg at 0 and IntLen still 1, so a reader can't
    /// tell the failure from a real 0; only the log shows it.
    /// </summary>
    public EventArgs1Int(string[] parameters)
    {
        if (CheckParameters(parameters, 1, nameof(EventArgs1Int)))
        {
            arg = ParseInt(parameters[0], nameof(EventArgs1Int));
        }
    }

    /// <summary>
    /// The index is ignored: Int(7) gives the same value as Int(0). Records backed by an array
    /// throw for such an index instead.
    /// </summary>
    public override int Int(int idx) => arg;

    public override int IntLen() => 1;
}

/// <summary>Shared shape of the fixed-size integer records: element idx of <see cref="arg"/>.</summary>
public abstract class EventArgsNInt : EventArgs
{
    public int[] arg;

    /// <summary>
    /// Values must hold at least count entries, or Array.Copy throws. The subclasses ensure this by
    /// passing a literal array of matching size.
    /// </summary>
    protected EventArgsNInt(int count, int[] values)
    {
        arg = new int[count];
        Array.Copy(values, arg, count);
    }

    protected EventArgsNInt(int count, string[] parameters, string className)
    {
        // Allocated before the check, so that after a shortage the accessors still work and read
        // zeros.
        arg = new int[count];
        if (CheckParameters(parameters, count, className))
        {
            for (int i = 0; i < count; i++)
            {
                // Each entry fails on its own: "3", "x" gives 3 and 0 with one logged error, and
                // parsing carries on with the rest.
                arg[i] = ParseInt(parameters[i], className);
            }
        }
    }

    /// <summary>
    /// An index outside the array throws; the -1 of the base class is not used as a fallback here.
    /// </summary>
    public override int Int(int idx) => arg[idx];

    public override int IntLen() => arg.Length;
}

public class EventArgs2Int : EventArgsNInt
{
    public EventArgs2Int(int a0, int a1)
        : base(2, [a0, a1])
    {
    }

    public EventArgs2Int(string[] parameters)
        : base(2, parameters, nameof(EventArgs2Int))
    {
    }
}

public class EventArgs3Int : EventArgsNInt
{
    public EventArgs3Int(int a0, int a1, int a2)
        : base(3, [a0, a1, a2])
    {
    }

    public EventArgs3Int(string[] parameters)
        : base(3, parameters, nameof(EventArgs3Int))
    {
    }
}

public class EventArgs4Int : EventArgsNInt
{
    public EventArgs4Int(int a0, int a1, int a2, int a3)
        : base(4, [a0, a1, a2, a3])
    {
    }

    public EventArgs4Int(string[] parameters)
        : base(4, parameters, nameof(EventArgs4Int))
    {
    }
}

public class EventArgs5Int : EventArgsNInt
{
    public EventArgs5Int(int a0, int a1, int a2, int a3, int a4)
        : base(5, [a0, a1, a2, a3, a4])
    {
    }

    public EventArgs5Int(string[] parameters)
        : base(5, parameters, nameof(EventArgs5Int))
    {
    }
}

public class EventArgs6Int : EventArgsNInt
{
    public EventArgs6Int(int a0, int a1, int a2, int a3, int a4, int a5)
        : base(6, [a0, a1, a2, a3, a4, a5])
    {
    }

    public EventArgs6Int(string[] parameters)
        : base(6, parameters, nameof(EventArgs6Int))
    {
    }
}

/// <summary>Any number of integers; the given array is copied.</summary>
public class EventArgsIntArray : EventArgs
{
    public int[] args;

    public EventArgsIntArray(params int[] args)
    {
        // A null array becomes an empty one, so IntLen answers 0 instead of throwing.
        this.args = args == null ? [] : (int[])args.Clone();
    }

    public EventArgsIntArray(object[] args)
    {
        // Unlike ParseInt, this conversion throws on text that is not a number and on overflow. A
        // null element becomes 0, and fractions round to the nearest integer with halves going to
        // the even one: 2.5 gives 2, 3.5 gives 4.
        this.args = args == null ? [] : Array.ConvertAll(args, o => Convert.ToInt32(o, CultureInfo.InvariantCulture));
    }

    public override int Int(int idx) => args[idx];

    public override int IntLen() => args.Length;
}

public class EventArgs1Str : EventArgs
{
    public string str;

    public EventArgs1Str(string str)
    {
        this.str = str;
    }

    /// <summary>
    /// On a shortage str stays null while StrLen still answers 1, so Str then returns null and not
    /// the empty text of the base class.
    /// </summary>
    public EventArgs1Str(string[] parameters)
    {
        if (CheckParameters(parameters, 1, nameof(EventArgs1Str)))
        {
            str = parameters[0];
        }
    }

    public override string Str(int idx) => str;

    public override int StrLen() => 1;
}

/// <summary>Shared shape of the fixed-size string records: element idx of <see cref="str"/>.</summary>
public abstract class EventArgsNStr : EventArgs
{
    public string[] str;

    /// <summary>
    /// Both kinds of constructor arrive here with a string array, so the flag tells them apart.
    /// Only script parameters can be too short and need the check; typed values always come in the
    /// right number.
    /// </summary>
    protected EventArgsNStr(int count, string[] values, string className, bool fromParameters)
    {
        str = new string[count];
        // When the check fails the copy is skipped, leaving count null entries, so StrLen keeps
        // its fixed value.
        if (!fromParameters || CheckParameters(values, count, className))
        {
            Array.Copy(values, str, count);
        }
    }

    public override string Str(int idx) => str[idx];

    public override int StrLen() => str.Length;
}

public class EventArgs2Str : EventArgsNStr
{
    public EventArgs2Str(string s0, string s1)
        : base(2, [s0, s1], nameof(EventArgs2Str), false)
    {
    }

    public EventArgs2Str(string[] parameters)
        : base(2, parameters, nameof(EventArgs2Str), true)
    {
    }
}

public class EventArgs3Str : EventArgsNStr
{
    public EventArgs3Str(string s0, string s1, string s2)
        : base(3, [s0, s1, s2], nameof(EventArgs3Str), false)
    {
    }

    public EventArgs3Str(string[] parameters)
        : base(3, parameters, nameof(EventArgs3Str), true)
    {
    }
}

public class EventArgs4Str : EventArgsNStr
{
    public EventArgs4Str(string s0, string s1, string s2, string s3)
        : base(4, [s0, s1, s2, s3], nameof(EventArgs4Str), false)
    {
    }

    public EventArgs4Str(string[] parameters)
        : base(4, parameters, nameof(EventArgs4Str), true)
    {
    }
}

/// <summary>Any number of strings; the given array is copied.</summary>
public class EventArgsStrArray : EventArgs
{
    public string[] args;

    public EventArgsStrArray(params string[] args)
    {
        this.args = args == null ? [] : (string[])args.Clone();
    }

    /// <summary>
    /// The compile-time type of the argument picks the constructor: a string array goes to the one
    /// above, even though it also converts to an object array.
    /// </summary>
    public EventArgsStrArray(object[] args)
    {
        // A null element becomes empty text here, whereas the constructor taking strings keeps it
        // null. Numbers are formatted with the invariant culture.
        this.args = args == null ? [] : Array.ConvertAll(args, o => Convert.ToString(o, CultureInfo.InvariantCulture));
    }

    public override string Str(int idx) => args[idx];

    public override int StrLen() => args.Length;
}

public class EventArgs1Str1Int : EventArgs
{
    public string str;
    public int arg;

    public EventArgs1Str1Int(string str, int arg)
    {
        this.str = str;
        this.arg = arg;
    }

    /// <summary>
    /// The string comes first and the integer second, as in "door", "3".
    /// </summary>
    public EventArgs1Str1Int(string[] parameters)
    {
        if (CheckParameters(parameters, 2, nameof(EventArgs1Str1Int)))
        {
            str = parameters[0];
            arg = ParseInt(parameters[1], nameof(EventArgs1Str1Int));
        }
    }

    public override int Int(int idx) => arg;

    public override string Str(int idx) => str;

    public override int IntLen() => 1;

    public override int StrLen() => 1;
}

public class EventArgs1Str2Int : EventArgs
{
    public string str;
    public int[] args;

    public EventArgs1Str2Int(string str, int a0, int a1)
    {
        this.str = str;
        args = [a0, a1];
    }

    public EventArgs1Str2Int(string[] parameters)
    {
        // Created ahead of the check because Int indexes this array and would fail on null after a
        // shortage.
        args = new int[2];
        if (CheckParameters(parameters, 3, nameof(EventArgs1Str2Int)))
        {
            str = parameters[0];
            args[0] = ParseInt(parameters[1], nameof(EventArgs1Str2Int));
            args[1] = ParseInt(parameters[2], nameof(EventArgs1Str2Int));
        }
    }

    public override int Int(int idx) => args[idx];

    public override string Str(int idx) => str;

    /// <summary>
    /// A constant, not the array's length, so code that replaces args must keep two entries.
    /// </summary>
    public override int IntLen() => 2;

    public override int StrLen() => 1;
}

public class EventArgs1Str4Int : EventArgs
{
    public string str;
    public int[] args;

    public EventArgs1Str4Int(string str, int a0, int a1, int a2, int a3)
    {
        this.str = str;
        args = [a0, a1, a2, a3];
    }

    public EventArgs1Str4Int(string[] parameters)
    {
        args = new int[4];
        // Five entries: the string, then the four integers.
        if (CheckParameters(parameters, 5, nameof(EventArgs1Str4Int)))
        {
            str = parameters[0];
            for (int i = 0; i < 4; i++)
            {
                // The offset of one skips the string, so parameters 1 to 4 fill args 0 to 3.
                args[i] = ParseInt(parameters[i + 1], nameof(EventArgs1Str4Int));
            }
        }
    }

    public override int Int(int idx) => args[idx];

    public override string Str(int idx) => str;

    public override int IntLen() => 4;

    public override int StrLen() => 1;
}

public class EventArgs2Str1Int : EventArgs
{
    public string[] str;
    public int arg;

    public EventArgs2Str1Int(string s0, string s1, int arg)
    {
        str = [s0, s1];
        this.arg = arg;
    }

    /// <summary>
    /// Parameter order is both strings, then the integer. A shortage leaves two null strings and 0.
    /// </summary>
    public EventArgs2Str1Int(string[] parameters)
    {
        str = new string[2];
        if (CheckParameters(parameters, 3, nameof(EventArgs2Str1Int)))
        {
            str[0] = parameters[0];
            str[1] = parameters[1];
            arg = ParseInt(parameters[2], nameof(EventArgs2Str1Int));
        }
    }

    public override int Int(int idx) => arg;

    public override string Str(int idx) => str[idx];

    public override int IntLen() => 1;

    public override int StrLen() => 2;
}

public class EventArgs2Str2Int : EventArgs
{
    public string[] str;
    public int[] args;

    public EventArgs2Str2Int(string s0, string s1, int a0, int a1)
    {
        str = [s0, s1];
        args = [a0, a1];
    }

    public EventArgs2Str2Int(string[] parameters)
    {
        str = new string[2];
        args = new int[2];
        // All or nothing: with three entries none is read, even though both strings are present.
        if (CheckParameters(parameters, 4, nameof(EventArgs2Str2Int)))
        {
            str[0] = parameters[0];
            str[1] = parameters[1];
            args[0] = ParseInt(parameters[2], nameof(EventArgs2Str2Int));
            args[1] = ParseInt(parameters[3], nameof(EventArgs2Str2Int));
        }
    }

    public override int Int(int idx) => args[idx];

    public override string Str(int idx) => str[idx];

    public override int IntLen() => 2;

    public override int StrLen() => 2;
}

public class EventArgs3Str1Int : EventArgs
{
    public string[] str;
    public int arg;

    public EventArgs3Str1Int(string s0, string s1, string s2, int arg)
    {
        str = [s0, s1, s2];
        this.arg = arg;
    }

    public EventArgs3Str1Int(string[] parameters)
    {
        str = new string[3];
        if (CheckParameters(parameters, 4, nameof(EventArgs3Str1Int)))
        {
            str[0] = parameters[0];
            str[1] = parameters[1];
            str[2] = parameters[2];
            // The integer follows the three strings, so it sits at index 3.
            arg = ParseInt(parameters[3], nameof(EventArgs3Str1Int));
        }
    }

    public override int Int(int idx) => arg;

    public override string Str(int idx) => str[idx];

    public override int IntLen() => 1;

    public override int StrLen() => 3;
}

public class EventArgs1Float : EventArgs
{
    public float arg;

    public EventArgs1Float(float arg)
    {
        this.arg = arg;
    }

    public EventArgs1Float(string[] parameters)
    {
        if (CheckParameters(parameters, 1, nameof(EventArgs1Float)))
        {
            arg = ParseFloat(parameters[0], nameof(EventArgs1Float));
        }
    }

    public override float Float(int idx) => arg;

    public override int FloatLen() => 1;
}

public class EventArgs1Float2Int : EventArgs
{
    public float arg;
    public int[] args;

    public EventArgs1Float2Int(float arg, int a0, int a1)
    {
        this.arg = arg;
        args = [a0, a1];
    }

    /// <summary>
    /// The float is read first here, while ToString lists integers first: "0.5", "3", "4" prints as
    /// EventArgs1Float2Int(3, 4, 0.5).
    /// </summary>
    public EventArgs1Float2Int(string[] parameters)
    {
        args = new int[2];
        if (CheckParameters(parameters, 3, nameof(EventArgs1Float2Int)))
        {
            arg = ParseFloat(parameters[0], nameof(EventArgs1Float2Int));
            args[0] = ParseInt(parameters[1], nameof(EventArgs1Float2Int));
            args[1] = ParseInt(parameters[2], nameof(EventArgs1Float2Int));
        }
    }

    public override int Int(int idx) => args[idx];

    public override float Float(int idx) => arg;

    public override int IntLen() => 2;

    public override int FloatLen() => 1;
}

public class EventArgs2Float : EventArgs
{
    public float[] args;

    public EventArgs2Float(float a0, float a1)
    {
        args = [a0, a1];
    }

    public EventArgs2Float(string[] parameters)
    {
        args = new float[2];
        if (CheckParameters(parameters, 2, nameof(EventArgs2Float)))
        {
            args[0] = ParseFloat(parameters[0], nameof(EventArgs2Float));
            args[1] = ParseFloat(parameters[1], nameof(EventArgs2Float));
        }
    }

    public override float Float(int idx) => args[idx];

    public override int FloatLen() => 2;
}

public class EventArgs3Float : EventArgs
{
    public float[] args;

    public EventArgs3Float(float a0, float a1, float a2)
    {
        args = [a0, a1, a2];
    }

    public EventArgs3Float(string[] parameters)
    {
        args = new float[3];
        if (CheckParameters(parameters, 3, nameof(EventArgs3Float)))
        {
            for (int i = 0; i < 3; i++)
            {
                // An unreadable entry becomes 0 and the remaining ones are still read.
                args[i] = ParseFloat(parameters[i], nameof(EventArgs3Float));
            }
        }
    }

    public override float Float(int idx) => args[idx];

    public override int FloatLen() => 3;
}

/// <summary>Any number of floats; the given array is copied.</summary>
public class EventArgsFloatArray : EventArgs
{
    public float[] args;

    public EventArgsFloatArray(params float[] args)
    {
        this.args = args == null ? [] : (float[])args.Clone();
    }

    public EventArgsFloatArray(object[] args)
    {
        // A null element becomes 0; text that is not a number throws, where ParseFloat would log
        // and go on.
        this.args = args == null ? [] : Array.ConvertAll(args, o => Convert.ToSingle(o, CultureInfo.InvariantCulture));
    }

    public override float Float(int idx) => args[idx];

    public override int FloatLen() => args.Length;
}

public class EventArgs1Int1Float1Str : EventArgs
{
    public int e0;
    public float e1;
    public string e2;

    public EventArgs1Int1Float1Str(int e0, float e1, string e2)
    {
        this.e0 = e0;
        this.e1 = e1;
        this.e2 = e2;
    }

    /// <summary>
    /// Parameters follow the field order: integer, float, string. The string is taken as it is,
    /// without trimming or checks.
    /// </summary>
    public EventArgs1Int1Float1Str(string[] parameters)
    {
        if (CheckParameters(parameters, 3, nameof(EventArgs1Int1Float1Str)))
        {
            e0 = ParseInt(parameters[0], nameof(EventArgs1Int1Float1Str));
            e1 = ParseFloat(parameters[1], nameof(EventArgs1Int1Float1Str));
            e2 = parameters[2];
        }
    }

    /// <summary>
    /// Each kind holds a single value, so all three accessors of this record ignore the index.
    /// </summary>
    public override int Int(int idx) => e0;

    public override float Float(int idx) => e1;

    public override string Str(int idx) => e2;

    public override int IntLen() => 1;

    public override int FloatLen() => 1;

    public override int StrLen() => 1;
}
