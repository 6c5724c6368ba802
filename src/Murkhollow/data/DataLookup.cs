namespace Murkhollow;

/// <summary>
/// Key and record lookups used while runtime records are built: they go through the live
/// <see cref="DataManager"/>, and answer -1 / null / the empty key when there is none.
/// </summary>
public static class DataLookup
{
    public static int GetId<T>(string key) where T : DataInfo => DataManager.Instance?.GetId<T>(key) ?? -1;

    public static T GetData<T>(int id) where T : DataInfo => DataManager.Instance?.GetData<T>(id);

    public static string GetKey<T>(int id) where T : DataInfo => DataManager.Instance?.GetKey<T>(id);

    /// <summary>The record with that key: the id lookup (with its info line when missing), then the record.</summary>
    public static T GetDataByKey<T>(string key) where T : DataInfo => GetData<T>(GetId<T>(key));

    /// <summary>Each key turned into its id (-1 when missing).</summary>
    public static int[] GetIds<T>(string[] keys) where T : DataInfo
    {
        if (keys == null)
        {
            return [];
        }

        var ids = new int[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            ids[i] = GetId<T>(keys[i]);
        }

        return ids;
    }

    internal static TArr[] Copy<TArr>(TArr[] source) => source == null ? [] : (TArr[])source.Clone();
}
