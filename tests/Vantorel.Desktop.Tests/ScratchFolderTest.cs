namespace Vantorel.Desktop.Tests;

/// <summary>
/// A test class with a folder of its own under the temporary folder ("vantorel-PREFIX-…", made at once unless the
/// program under test is to make it), removed with all it holds at the end.
/// </summary>
public abstract class ScratchFolderTest : IDisposable
{
    protected readonly string workDir;

    protected ScratchFolderTest(string prefix, bool create = true)
    {
        workDir = Path.Combine(Path.GetTempPath(), "vantorel-" + prefix + "-" + Guid.NewGuid().ToString("N"));
        if (create) Directory.CreateDirectory(workDir);
    }

    public virtual void Dispose()
    {
        try { Directory.Delete(workDir, true); } catch (IOException) { }
    }
}
