using Vantorel.Engine;

namespace Vantorel.Core;

/// <summary>
/// A pool of reusable objects. <see cref="Fetch"/> hands out the last returned item (or a new one) and
/// <see cref="Return"/> takes one back. An item that is already in the pool is not taken twice: a second return
/// would hand the same object to two owners, so it is refused with a warning.
/// </summary>
public class QRXPool<PoolType> where PoolType : class
{
    public delegate PoolType CreatePooledItem();
    public delegate void DestroyPooledItem(PoolType item);
    public delegate void FetchPooledItem(PoolType item);
    public delegate void ReleasePooledItem(PoolType item);

    private readonly Stack<PoolType> stack = new();
    private readonly HashSet<PoolType> inPool = new(ReferenceEqualityComparer.Instance);
    private CreatePooledItem delCreateItem = null!;
    private DestroyPooledItem? delDestroyItem;
    private FetchPooledItem? delFetchItem;
    private ReleasePooledItem? delReleaseItem;

    public QRXPool(CreatePooledItem argCreate, DestroyPooledItem? argDestroy, FetchPooledItem? argFetch, ReleasePooledItem? argRelease)
    {
        Init(argCreate, argDestroy, argFetch, argRelease);
    }

    public void Init(CreatePooledItem argCreate, DestroyPooledItem? argDestroy, FetchPooledItem? argFetch, ReleasePooledItem? argRelease)
    {
        delCreateItem = argCreate ?? throw new ArgumentNullException(nameof(argCreate));
        delDestroyItem = argDestroy;
        delFetchItem = argFetch;
        delReleaseItem = argRelease;
        stack.Clear();
        inPool.Clear();
    }

    /// <summary>The destroy callback, kept for the owner; the pool never calls it.</summary>
    public DestroyPooledItem? destroyCallback => delDestroyItem;

    /// <summary>Number of free items.</summary>
    public int Count => stack.Count;

    /// <summary>The free items, the next to be fetched first.</summary>
    public IEnumerable<PoolType> FreeItems => stack;

    public void Prepopulate(int numItems)
    {
        for (int i = 0; i < numItems; i++) Push(delCreateItem());
    }

    public PoolType Fetch()
    {
        PoolType? item = null;
        if (stack.Count > 0)
        {
            item = stack.Pop();
            inPool.Remove(item);
        }
        if (IsEmpty(item)) item = delCreateItem();
        delFetchItem?.Invoke(item!);
        return item!;
    }

    public void Return(PoolType argPoolObject)
    {
        if (IsEmpty(argPoolObject)) return;
        if (inPool.Contains(argPoolObject))
        {
            QRXLogger.LogWarning($"QRXPool<{typeof(PoolType).Name}>.Return - the item is already in the pool; the second return is ignored.");
            return;
        }
        delReleaseItem?.Invoke(argPoolObject);
        Push(argPoolObject);
    }

    private void Push(PoolType item)
    {
        stack.Push(item);
        inPool.Add(item);
    }

    /// <summary>Absent, or a scene object that has been destroyed.</summary>
    private static bool IsEmpty(PoolType? item) => item is null || (item is EngineObject eo && !EngineObject.IsAlive(eo));
}
