namespace Vantorel.Engine.Tests.Core;

/// <summary>The update lists' room made ahead for the most behaviours a world's content enables at once.</summary>
public sealed class UpdateListRoomTests : IDisposable
{
    private readonly HeadlessHost host = new();
    public void Dispose() => host.Dispose();

    private sealed class Counter : MonoBehaviour
    {
        public int Updates, FixedUpdates, LateUpdates;
        public Action? OnUpdate;
        protected override void Update() { Updates++; OnUpdate?.Invoke(); }
        protected override void FixedUpdate() => FixedUpdates++;
        protected override void LateUpdate() => LateUpdates++;
    }

    private List<Counter> Crowd(int count)
    {
        var all = new List<Counter>(count);
        for (int i = 0; i < count; i++)
        {
            var c = new GameObject("c" + i).AddComponent<Counter>();
            c.enabled = false;
            all.Add(c);
        }
        return all;
    }

    /// <summary>
    /// Room made for 1,000 from inside an Update (a walk of the lists in progress), then a crowd of 1,000 enabled at once,
    /// started and updated, switched off and on again: no frame of it allocates, every behaviour is called once a
    /// phase and frame, and the room is what was asked for, the same at the end.
    /// </summary>
    [Fact]
    public void ACrowdUpToTheRoomMadeForIt_IsEnabledAndUpdatedWithoutAllocating_AndEachIsCalledOnceAFrame()
    {
        var crowd = Crowd(1_000);
        var warm = Crowd(8);
        var reserver = new GameObject("reserver").AddComponent<Counter>();
        reserver.OnUpdate = () => { EngineRuntime.Current.ReserveBehaviours(1_000); reserver.OnUpdate = null; };
        foreach (var c in warm) c.enabled = true;
        host.Step(0.02);
        foreach (var c in warm) c.enabled = false;
        host.Step(0.02);
        Assert.Equal(1_024, host.Runtime.BehaviourRoom);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int round = 0; round < 2; round++)
        {
            foreach (var c in crowd) c.enabled = true;
            host.Step(0.02);
            host.Step(0.02);
            foreach (var c in crowd) c.enabled = false;
            host.Step(0.02);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(1_024, host.Runtime.BehaviourRoom);
        Assert.All(crowd, c => Assert.Equal((4, 4, 4), (c.Updates, c.FixedUpdates, c.LateUpdates)));
    }

    [Fact]
    public void PastTheRoomMadeTheListsGrowAsBefore_AndEveryoneIsStillCalled()
    {
        host.Runtime.ReserveBehaviours(100);
        Assert.Equal(128, host.Runtime.BehaviourRoom);
        var crowd = Crowd(300);
        foreach (var c in crowd) c.enabled = true;
        host.Step(0.02);
        Assert.True(host.Runtime.BehaviourRoom >= 300, $"room {host.Runtime.BehaviourRoom}");
        Assert.All(crowd, c => Assert.Equal((1, 1, 1), (c.Updates, c.FixedUpdates, c.LateUpdates)));
    }
}
