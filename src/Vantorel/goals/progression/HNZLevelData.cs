namespace Vantorel.Goals;

/// <summary>One level of the threshold table: the experience needed to rise into it from the level below.</summary>
[Serializable]
public class HNZLevelData
{
    public uint experiencePointThreshold;

    public HNZLevelData() { }
    public HNZLevelData(uint threshold) => experiencePointThreshold = threshold;
}
