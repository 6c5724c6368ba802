namespace Murkhollow;

// The small pair records used in content rows and in the saved account.
// Their field names are part of the save document's format: do not rename them.

[Serializable]
public class IntIntPair
{
    public int key;
    public int val;

    public IntIntPair()
    {
    }

    public IntIntPair(int key, int val)
    {
        this.key = key;
        this.val = val;
    }

    public override string ToString() => $"({key}, {val})";
}

[Serializable]
public class StrIntPair
{
    public string key;
    public int val;

    public StrIntPair()
    {
    }

    public StrIntPair(string key, int val)
    {
        this.key = key;
        this.val = val;
    }

    public override string ToString() => $"({key}, {val})";
}

[Serializable]
public class StrStrPair
{
    public string key;
    public string val;

    public StrStrPair()
    {
    }

    public StrStrPair(string key, string val)
    {
        this.key = key;
        this.val = val;
    }

    public override string ToString() => $"({key}, {val})";
}

[Serializable]
public class StrStrIntPair
{
    public string type;
    public string key;
    public int val;

    public StrStrIntPair()
    {
    }

    public StrStrIntPair(string type, string key, int val)
    {
        this.type = type;
        this.key = key;
        this.val = val;
    }

    public override string ToString() => $"({type}, {key}, {val})";
}
