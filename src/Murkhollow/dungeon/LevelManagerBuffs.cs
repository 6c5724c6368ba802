namespace Murkhollow;

// The run's adventure buffs: at most one per type, in order of arrival, ticked from the newest to the oldest.
public partial class LevelManager
{
    /// <summary>
    /// Gives a buff. A buff of the same type with a lower priority is replaced; one of equal or higher priority
    /// stays and is refreshed instead. Given asleep, the buff skips acting at its first tick. Always true.
    /// </summary>
    public bool AddLevelBuff(int levelbuffid, bool sleep)
    {
        var rec = DataManager.Instance?.GetData<LevelBuffInfo>(levelbuffid);
        if (rec == null)
        {
            Log.Error("can not find level buff {0}", levelbuffid);
            return true;
        }

        for (int i = _levelBuffs.Count - 1; i >= 0; i--)
        {
            var existing = _levelBuffs[i];
            if (existing.Info.type != rec.type)
            {
                continue;
            }

            if (existing.Info.priority < rec.priority)
            {
                RemoveLevelBuffAt(i);
                break;
            }

            existing.AddCost(rec.stack);
            Raise(EventNames.AddLevelBuff, new EventArgs2Int(rec.id, existing.Cost));
            return true;
        }

        var buff = new LevelBuff(rec, this);
        _levelBuffs.Add(buff);
        buff.Active(sleep);
        Raise(EventNames.AddLevelBuff, new EventArgs2Int(rec.id, buff.Cost));
        return true;
    }

    /// <summary>Takes off the buff at that index of the list.</summary>
    public void RemoveLevelBuffAt(int idx)
    {
        if (idx < 0 || idx >= _levelBuffs.Count)
        {
            return;
        }

        var buff = _levelBuffs[idx];
        buff.Deactive();
        Raise(EventNames.RemoveLevelBuff, new EventArgs2Int(buff.Info.id, buff.Cost));
        _levelBuffs.RemoveAt(idx);
    }

    /// <summary>Takes off the first buff, in list order, given from that record.</summary>
    public bool RemoveLevelBuff(int levelbuffid)
    {
        for (int i = 0; i < _levelBuffs.Count; i++)
        {
            if (_levelBuffs[i].Info.id == levelbuffid)
            {
                RemoveLevelBuffAt(i);
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes off every buff of that type.</summary>
    public bool RemoveLevelBuffOfGroup(string group)
    {
        bool removed = false;
        for (int i = _levelBuffs.Count - 1; i >= 0; i--)
        {
            if (_levelBuffs[i].Info.type == group)
            {
                RemoveLevelBuffAt(i);
                removed = true;
            }
        }

        return removed;
    }

    /// <summary>One card's worth of time: every buff acts on the current tile and loses one card of life.</summary>
    private void TickLevelBuffs()
    {
        for (int i = _levelBuffs.Count - 1; i >= 0; i--)
        {
            // A buff's own action may have changed the list (the light running out gives "Haunted").
            if (i >= _levelBuffs.Count)
            {
                continue;
            }

            var buff = _levelBuffs[i];
            buff.Run(_currentTileX, _currentTileY);
            int at = _levelBuffs.IndexOf(buff);
            if (at >= 0 && !buff.CostLifeTime())
            {
                RemoveLevelBuffAt(at);
            }
        }
    }
}
