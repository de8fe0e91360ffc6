using System.Collections.Concurrent;

namespace Vantorel.Game.Playfield;

/// <summary>
/// The content read ahead on threads beside a world (<see cref="PlayfieldContent.WarmUp"/>): whether the first file
/// of a folder has been read (the first reads of each kind are what cost), and whether all have.
/// </summary>
public sealed class ContentWarmUp
{
    private readonly ConcurrentDictionary<string, TaskCompletionSource> firstFiles = new(StringComparer.Ordinal);
    private readonly TaskCompletionSource listed = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly TaskCompletionSource all = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private int threadsLeft;

    internal ContentWarmUp(int threads) => threadsLeft = threads;

    /// <summary>Done once every file has been read (or could not be).</summary>
    public Task Finished => all.Task;

    /// <summary>
    /// Done once the first file of each of <paramref name="folders"/> has been read (or could not be); a folder the
    /// warm-up does not read counts as read.
    /// </summary>
    public Task FirstFilesOf(params string[] folders) => listed.Task.IsCompleted
        ? Task.WhenAll(folders.Select(f => firstFiles.TryGetValue(f, out var done) ? done.Task : Task.CompletedTask))
        : listed.Task.ContinueWith(_ => FirstFilesOf(folders), TaskScheduler.Default).Unwrap();

    /// <summary>The folders to read are known.</summary>
    internal void FoldersListed(IEnumerable<string> folders)
    {
        foreach (var folder in folders) firstFiles.TryAdd(folder, new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
        listed.TrySetResult();
    }

    internal void FirstFileDone(string folder)
    {
        if (firstFiles.TryGetValue(folder, out var done)) done.TrySetResult();
    }

    internal void ThreadDone()
    {
        if (Interlocked.Decrement(ref threadsLeft) != 0) return;
        listed.TrySetResult();
        foreach (var done in firstFiles.Values) done.TrySetResult();
        all.TrySetResult();
    }
}
