namespace Murkhollow;

/// <summary>Process-unique ids shared by components and models: 1001, 1002, ... in order of creation.</summary>
public static class IdGenerator
{
    private const int __base = 1001;
    private static int __generator;

    public static int NewID()
    {
        int id = __base + __generator;
        __generator++;
        if (__generator >= 0x7FFFFFF0)
        {
            __generator = 0;
        }

        return id;
    }

    /// <summary>Starts the count again from 1001 (tests only).</summary>
    internal static void ResetForTests() => __generator = 0;
}
