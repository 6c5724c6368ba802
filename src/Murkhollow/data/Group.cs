namespace Murkhollow;

/// <summary>
/// A weighted bag of ids: an id of weight n occurs n times in the pool. Picking reorders the pool,
/// never changes its content.
/// </summary>
public class Group
{
    public int[] pool;

    public Group()
    {
    }

    /// <summary>From (id, weight) pairs.</summary>
    public Group(IntIntPair[] pairs)
    {
        var list = new List<int>();
        if (pairs != null)
        {
            foreach (var p in pairs)
            {
                for (int i = 0; i < p.val; i++)
                {
                    list.Add(p.key);
                }
            }
        }

        pool = list.ToArray();
    }

    /// <summary>The array is used as the pool.</summary>
    public Group(int[] pool)
    {
        this.pool = pool;
    }

    /// <summary>From (row key of a <typeparamref name="T"/> record, weight) pairs; a missing key becomes id -1.</summary>
    public static Group GetGroupFromStrIntPairArray<T>(StrIntPair[] pairs) where T : DataInfo
    {
        if (pairs == null)
        {
            return new Group(Array.Empty<IntIntPair>());
        }

        var converted = new IntIntPair[pairs.Length];
        for (int i = 0; i < pairs.Length; i++)
        {
            converted[i] = new IntIntPair(DataLookup.GetId<T>(pairs[i].key), pairs[i].val);
        }

        return new Group(converted);
    }

    public int Length => pool?.Length ?? 0;

    public int this[int idx] => pool[idx];

    /// <summary>One uniformly drawn pool element; the drawn slot is swapped to the front.</summary>
    public int RandomPick()
    {
        if (Length == 0)
        {
            Log.Error("can not pick from an empty group");
            return -1;
        }

        int a = Random.Range(0, pool.Length);
        (pool[a], pool[0]) = (pool[0], pool[a]);
        return pool[0];
    }

    /// <summary>
    /// <paramref name="count"/> picks written to <paramref name="buff"/> from <paramref name="start"/> on: a partial
    /// shuffle, so up to <see cref="Length"/> picks never repeat a pool slot; further picks start over from slot 0.
    /// </summary>
    public void RandomPick(int count, int[] buff, int start)
    {
        if (Length == 0)
        {
            if (count > 0)
            {
                Log.Error("can not pick from an empty group");
            }

            for (int i = 0; i < count; i++)
            {
                buff[start + i] = -1;
            }

            return;
        }

        for (int i = 0; i < count; i++)
        {
            int m = i % pool.Length;
            int a = Random.Range(m, pool.Length);
            (pool[a], pool[m]) = (pool[m], pool[a]);
            buff[start + i] = pool[m];
        }
    }

    public override string ToString() => "Group[" + string.Join(", ", pool ?? []) + "]";
}
