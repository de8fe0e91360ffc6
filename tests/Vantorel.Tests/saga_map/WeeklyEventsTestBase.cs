using Vantorel.Engine;
using Vantorel.Core;
using Vantorel.SagaMap;

namespace Vantorel.Tests.SagaMap;

/// <summary>
/// A world with the test weekly-events manager over the game's weekly-events content, the recording interface,
/// a clock the test sets (<see cref="now"/>) and a seeded random source; driven by load → first update → update → save.
/// </summary>
public abstract class WeeklyEventsTestBase : IDisposable
{
    protected DateTime now = new(2024, 1, 24, 10, 0, 0, DateTimeKind.Local); // a Wednesday
    protected readonly TestWorld world;
    protected readonly RecordingWeeklyEventsInterface ui = new();
    protected TestWeeklyEventsManager manager = null!;

    protected WeeklyEventsTestBase()
    {
        QRXDateTime.SetClock(() => now);
        world = TestWorld.Create().WithSeam<IWeeklyEventsInterface>(ui).Build();
        manager = NewManager();
    }

    public virtual void Dispose()
    {
        QRXDateTime.SetClock(null);
        world.Dispose();
    }

    protected static HNZWeeklyEventsData Content() => HNZWeeklyEventsContent.LoadDefault() ?? throw new InvalidOperationException("no weekly events content");

    /// <summary>A manager on an object of its own (the previous one is destroyed first, as at a new start).</summary>
    protected TestWeeklyEventsManager NewManager(HNZWeeklyEventsData? data = null)
    {
        if (manager is not null) EngineObject.DestroyImmediate(manager.gameObject);
        var go = new GameObject("WeeklyEvents");
        var m = go.AddComponent<TestWeeklyEventsManager>();
        m.weeklyEventsData = data ?? Content();
        m.random = new Random(7);
        return manager = m;
    }

    /// <summary>Loads from the store and runs the first update.</summary>
    protected TestWeeklyEventsManager Start(QRXDictionaryStorage? store = null)
    {
        manager.LoadMyData(store ?? new QRXDictionaryStorage());
        manager.DoFirstUpdate();
        return manager;
    }

    protected QRXDictionaryStorage Save()
    {
        var store = new QRXDictionaryStorage();
        manager.SaveMyData(store);
        return store;
    }

    protected void Frame(float seconds = 1f / 60f) => manager.DoUpdate(new QRXTimeVals(Math.Min(seconds, 0.2f), seconds));
}
