namespace Murkhollow;

/// <summary>
/// Marks a row field that holds keys of another table's rows, so content checks can resolve them.
/// On a pair field <see cref="Member"/> names the pair member holding the key ("key" unless told).
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DataRefAttribute : Attribute
{
    public DataRefAttribute(Type recordType)
    {
        RecordType = recordType;
    }

    /// <summary>The runtime record class of the referenced table.</summary>
    public Type RecordType { get; }

    public string Member { get; set; } = "key";

    /// <summary>An empty key is allowed (it means "none").</summary>
    public bool AllowEmpty { get; set; }
}
