namespace Vantorel;

public delegate PoolType CreatePooledItem<PoolType>();
public delegate void DestroyPooledItem<PoolType>(PoolType argItem);
public delegate void FetchPooledItem<PoolType>(PoolType argItem);
public delegate void ReleasePooledItem<PoolType>(PoolType argItem);

/// <summary>
/// A pool of reusable objects: <see cref="Fetch"/> hands out the last returned item (or makes a new one),
/// <see cref="Return"/> takes one back. The pool neither limits its size nor checks for double returns.
/// </summary>
public class QRXPool<PoolType> where PoolType : class
{
    private Stack<PoolType?> stack = new();
    private CreatePooledItem<PoolType> delCreateItem = null!;
    private DestroyPooledItem<PoolType>? delDestroyItem;
    private FetchPooledItem<PoolType>? delFetchItem;
    private ReleasePooledItem<PoolType>? delReleaseItem;

    public QRXPool(CreatePooledItem<PoolType> argCreate, DestroyPooledItem<PoolType>? argDestroy,
        FetchPooledItem<PoolType>? argFetch, ReleasePooledItem<PoolType>? argRelease)
        => Init(argCreate, argDestroy, argFetch, argRelease);

    public void Init(CreatePooledItem<PoolType> argCreate, DestroyPooledItem<PoolType>? argDestroy,
        FetchPooledItem<PoolType>? argFetch, ReleasePooledItem<PoolType>? argRelease)
    {
        delCreateItem = argCreate ?? throw new ArgumentNullException(nameof(argCreate));
        delDestroyItem = argDestroy;
        delFetchItem = argFetch;
        delReleaseItem = argRelease;
        stack = new Stack<PoolType?>();
    }

    /// <summary>The owner's destroy step, kept for it; the pool never calls it.</summary>
    public DestroyPooledItem<PoolType>? destroyItem => delDestroyItem;

    public int Count => stack.Count;

    /// <summary>Creates items and keeps them (the release step is not called).</summary>
    public void Prepopulate(int numItems)
    {
        for (int i = 0; i < numItems; i++) stack.Push(delCreateItem());
    }

    public PoolType Fetch()
    {
        PoolType? item = stack.Count > 0 ? stack.Pop() : null;
        item ??= delCreateItem();
        delFetchItem?.Invoke(item);
        return item;
    }

    public void Return(PoolType? argPoolObject)
    {
        if (argPoolObject is null) return;
        delReleaseItem?.Invoke(argPoolObject);
        stack.Push(argPoolObject);
    }
}
