namespace Murkhollow;

/// <summary>
/// A sparse grid made of rows, each row one contiguous run of cells starting at its own x. Rows are sized once
/// by <see cref="InitMapSize"/>; reads outside a row answer the default (none) and writes there do nothing.
/// </summary>
public class AAMap<T> : Model where T : class
{
    /// <summary>One row of the map: cells for x = start .. start + length - 1.</summary>
    public class Row
    {
        public int start = -1;
        public T[] line = new T[1];

        public T this[int x]
        {
            get
            {
                int i = x - start;
                return start < 0 || i < 0 || i >= line.Length ? null : line[i];
            }

            set
            {
                int i = x - start;
                if (start < 0 || i < 0 || i >= line.Length)
                {
                    return;
                }

                line[i] = value;
            }
        }

        public int Min => start;

        public int Max => start + line.Length - 1;

        public void SetSize(int left, int count)
        {
            start = left;
            line = new T[Math.Max(0, count)];
        }
    }

    protected Row[] _rows = [];

    public int Rows => _rows.Length;

    public T this[int x, int y]
    {
        get => y < 0 || y >= _rows.Length ? null : _rows[y][x];

        set
        {
            if (y < 0 || y >= _rows.Length)
            {
                return;
            }

            _rows[y][x] = value;
        }
    }

    /// <summary>The row's first and last x; answers the row's cell count.</summary>
    public int GetEnds(int row, out int start, out int end)
    {
        var r = _rows[row];
        start = r.start;
        end = r.start + r.line.Length - 1;
        return end - start + 1;
    }

    /// <summary>A fresh set of rows, one [min x, max x] pair per row; every cell starts empty.</summary>
    public void InitMapSize(int[][] mapConfig)
    {
        mapConfig ??= [];
        _rows = new Row[mapConfig.Length];
        for (int i = 0; i < mapConfig.Length; i++)
        {
            var row = new Row();
            row.SetSize(mapConfig[i][0], mapConfig[i][1] - mapConfig[i][0] + 1);
            _rows[i] = row;
        }
    }
}
