using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Goals;

namespace Vantorel.Tests.goals;

/// <summary>A progression manager a test can place: it records the levels whose rewards were granted.</summary>
public sealed class TestProgressionManager : HNZProgressionManager
{
    public readonly List<uint> grantedLevels = new();

    public override bool GrantRewardsForLevel(uint level, bool queued)
    {
        grantedLevels.Add(level);
        return base.GrantRewardsForLevel(level, queued);
    }
}

/// <summary>
/// A world with a test progression manager started as the application manager starts one: load from a store, first
/// update, one update. Levels cost 100 each unless a table is given; titles at 1, 5 and 10 (the last one with a
/// male and a female name).
/// </summary>
public sealed class ProgressionFixture : IDisposable
{
    public readonly TestWorld world;
    public readonly TestProgressionManager manager;
    public readonly QRXDictionaryStorage store;

    public ProgressionFixture(uint[]? thresholds = null, QRXDictionaryStorage? saved = null, bool installed = true,
        Action<TestProgressionManager>? configure = null)
    {
        var builder = TestWorld.Create();
        if (installed) builder = builder.Installed();
        world = builder.WithManager<TestProgressionManager>(m =>
        {
            m.levelData = Levels(thresholds ?? Enumerable.Repeat(100u, 30).ToArray());
            m.titles = Titles();
            configure?.Invoke(m);
        }).Build();
        manager = world.Manager<TestProgressionManager>();
        store = saved ?? new QRXDictionaryStorage();
        manager.LoadMyData(store);
        manager.DoFirstUpdate();
        manager.DoUpdate(new QRXTimeVals());
    }

    /// <summary>A table whose level i (from 1) costs thresholds[i - 1].</summary>
    public static HNZProgressionLevelData Levels(params uint[] thresholds)
    {
        var data = new HNZProgressionLevelData();
        data.ClearLevelData(thresholds.Length + 1);
        for (int i = 0; i < thresholds.Length; i++) data.AddNewLevel(i + 1, thresholds[i]);
        return data;
    }

    public static HNZProgressionTitleData Titles()
    {
        var t = new HNZProgressionTitleData();
        t.AddNewTitle(1, 1, "HNZ_RANK_1", "HNZ_RANK_1");
        t.AddNewTitle(2, 5, "HNZ_RANK_5", "HNZ_RANK_5");
        t.AddNewTitle(3, 10, "HNZ_QUEEN", "HNZ_KING");
        return t;
    }

    public void Dispose() => world.Dispose();
}
