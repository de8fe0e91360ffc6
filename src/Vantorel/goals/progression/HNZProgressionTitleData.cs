namespace Vantorel.Goals;

/// <summary>The titles (an authored asset), in ascending level, with lookups by level and by id built on first use.</summary>
[Serializable]
public class HNZProgressionTitleData
{
    public List<HNZTitleData> titles = new();
    [NonSerialized] private Dictionary<uint, HNZTitleData>? byLevel;
    [NonSerialized] private Dictionary<int, HNZTitleData>? byId;

    public void ClearTitleData()
    {
        titles.Clear();
        byLevel = null;
        byId = null;
    }

    public void AddNewTitle(int id, uint level, string fName, string mName)
    {
        titles.Add(new HNZTitleData(id, level, fName, mName));
        byLevel = null;
        byId = null;
    }

    /// <summary>The title earned exactly at the level (the later entry when two share it), or null.</summary>
    public HNZTitleData? TitleAtLevel(uint level)
    {
        if (byLevel is null)
        {
            byLevel = new Dictionary<uint, HNZTitleData>();
            foreach (var t in titles) byLevel[t.levelEarned] = t;
        }
        return byLevel.GetValueOrDefault(level);
    }

    /// <summary>The title of the id, else the first title (null only when there is none).</summary>
    public HNZTitleData? TitleById(int id)
    {
        if (byId is null)
        {
            byId = new Dictionary<int, HNZTitleData>();
            foreach (var t in titles) byId[t.titleId] = t;
        }
        return byId.GetValueOrDefault(id) ?? titles.FirstOrDefault();
    }

    /// <summary>The level of the last title of the list.</summary>
    public uint lastLevelEarned => titles.Count == 0 ? 0u : titles[^1].levelEarned;

    /// <summary>
    /// How many times the title has come round at <paramref name="playerLevel"/>: the list restarts after its last
    /// title, so past it the count is level / last, plus one once the rest reaches the title's own level.
    /// </summary>
    public uint GetLevelForTitle(int titleId, uint playerLevel)
    {
        uint last = lastLevelEarned;
        var title = TitleById(titleId);
        if (title is null || last == 0 || last >= playerLevel) return 1;
        return playerLevel / last + (playerLevel % last >= title.levelEarned ? 1u : 0u);
    }
}
