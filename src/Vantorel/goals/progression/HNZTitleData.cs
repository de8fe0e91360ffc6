using Vantorel.Services;

namespace Vantorel.Goals;

/// <summary>One title: its id, the level it is earned at and its two names (text keys).</summary>
[Serializable]
public class HNZTitleData
{
    public int titleId;
    public uint levelEarned;
    public LocString maleTitleId = new();
    public LocString femaleTitleId = new();

    public HNZTitleData() { }

    /// <summary>A title from the names of its two text keys, female first.</summary>
    public HNZTitleData(int id, uint level, string femaleName, string maleName)
    {
        titleId = id;
        levelEarned = level;
        femaleTitleId = new LocString(LocString.KeyOfName(femaleName));
        maleTitleId = new LocString(LocString.KeyOfName(maleName));
    }
}
