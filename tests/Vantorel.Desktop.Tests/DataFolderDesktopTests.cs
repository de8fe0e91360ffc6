/*
 * Drives the real program in a real window and judges it by its exit code, its output and the
 * write times of its save files. One test destroys the window from outside; the other puts the
 * data folder on a small tmpfs, fills it during play and frees it again. Both first wait for a
 * save to appear, so that a later one can be told from it by its time. The full-disk test needs
 * the right to mount and is skipped without it.
 */
using System.Diagnostics;
using Vantorel.Core;

namespace Vantorel.Desktop.Tests;

/// <summary>
/// The real program when its surroundings fail it: a window destroyed from outside (it saves, then quits with 0),
/// and a disk that fills up during play (it lives on, tells the player once, and saves again once there is room).
/// </summary>
public sealed class DataFolderDesktopTests : IDisposable
{
    private readonly string workDir = Directory.CreateTempSubdirectory("vantorel-disk-").FullName;

    public void Dispose()
    {
        // Cleaning up is best effort: a file still in use or not deletable must not turn a passed
        // test into a failed one.
        try { Directory.Delete(workDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Takes the later write time of the two save files, since either may hold the latest save.
    /// With neither present it returns DateTime.MinValue, so "greater than MinValue" means that a
    /// save exists.
    /// </summary>
    private static DateTime NewestSave(string data)
    {
        var times = new[] { QRXFileSaveLoad.FILE_NAME_A, QRXFileSaveLoad.FILE_NAME_B }
            .Select(n => Path.Combine(data, n)).Where(File.Exists).Select(File.GetLastWriteTimeUtc).ToList();
        return times.Count == 0 ? DateTime.MinValue : times.Max();
    }

    private static int Count(string text, string fragment)
    {
        int n = 0;
        for (int at = text.IndexOf(fragment, StringComparison.Ordinal); at >= 0; at = text.IndexOf(fragment, at + 1, StringComparison.Ordinal)) n++;
        return n;
    }

    [SkippableFact]
    public void AWindowDestroyedFromOutside_IsAQuit_ThatSavesFirst()
    {
        string data = Path.Combine(workDir, "data");
        using var window = RealWindow.Start(workDir, data, extraArgs: new[] { "--autoplay", "--ads", "fill" });
        Assert.True(RealWindow.WaitUntil(() => NewestSave(data) > DateTime.MinValue, TimeSpan.FromSeconds(90)), "No save was written.\n" + window.Output);
        // The pause puts some distance between the save just seen and the closing time noted next.
        Thread.Sleep(1500);
        var closed = DateTime.UtcNow;
        window.Xdotool("windowclose", window.WindowId);
        Assert.Equal(0, window.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("The window is gone", window.Output);
        Assert.DoesNotContain("BadDrawable (invalid Pixmap or Window parameter)", window.Output);
        // The 50 milliseconds of slack allow for file times that are coarser than the clock read
        // above.
        Assert.True(NewestSave(data) >= closed.AddMilliseconds(-50), "The quit did not save.\n" + window.Output);
    }

    /// <summary>Mounts a tmpfs of the size on the folder; false where that is not allowed (not root, no mount).</summary>
    private static bool Mount(string folder, string size)
    {
        if (!OperatingSystem.IsLinux() || RealWindow.FindOnPath("mount") is null) return false;
        var start = new ProcessStartInfo("mount") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        // The size option is what makes the disk small enough to fill, and filling it leaves the
        // machine's own disk alone.
        foreach (var a in new[] { "-t", "tmpfs", "-o", "size=" + size + ",mode=0700", "tmpfs", folder }) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    private static void Unmount(string folder)
    {
        // The -l option detaches the folder at once even if something still has a file open there,
        // where a plain umount would fail as busy.
        using var p = Process.Start(new ProcessStartInfo("umount", new[] { "-l", folder }) { UseShellExecute = false, RedirectStandardError = true })!;
        p.WaitForExit();
    }

    /// <summary>Writes zeros to the file until the disk takes no more.</summary>
    private static void Fill(string file)
    {
        var chunk = new byte[64 * 1024];
        // A buffer size of 0 turns off the stream's own buffering, so each write meets the full
        // disk itself and not at some later flush.
        using var stream = new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.None, 0);
        try
        {
            while (true) stream.Write(chunk);
        }
        catch (IOException) { }
        // A refused 64 KB chunk can still leave some room, enough for a small save. Halving the
        // size from 32768 bytes down to 1 uses up that rest.
        for (int size = chunk.Length / 2; size >= 1; size /= 2)
        {
            try { while (true) stream.Write(chunk, 0, size); }
            catch (IOException) { }
        }
    }

    [SkippableFact]
    public void AFullDiskDuringPlay_TheProgramLives_TellsThePlayerOnce_AndSavesAgainOnceThereIsRoom()
    {
        RealWindow.SkipUnlessDrivable(needScreenshots: true);
        string disk = Directory.CreateDirectory(Path.Combine(workDir, "disk")).FullName;
        Skip.IfNot(Mount(disk, "4m"), "Skipped: a small tmpfs cannot be mounted here (it needs root), so the disk cannot be filled safely.");
        try
        {
            string data = Path.Combine(disk, "data");
            string filler = Path.Combine(disk, "filler");
            // The window has its own block so that the program is gone before its save is
            // inspected and the disk is unmounted.
            using (var window = RealWindow.Start(workDir, data, needScreenshots: true, extraArgs: new[] { "--autoplay", "--ads", "fill" }))
            {
                Assert.True(RealWindow.WaitUntil(() => NewestSave(data) > DateTime.MinValue, TimeSpan.FromSeconds(90)), "No save was written.\n" + window.Output);

                Fill(filler);
                // The wait also ends when the program exits, so a crash fails at once and not
                // after 90 seconds; the second check of HasExited turns that case into a failure.
                Assert.True(RealWindow.WaitUntil(() => window.Output.Contains("The player is told that progress cannot be saved", StringComparison.Ordinal) || window.HasExited,
                    TimeSpan.FromSeconds(90)) && !window.HasExited, "The player was not told (or the program ended).\n" + window.Output);
                Thread.Sleep(700); // the notice's panel is on screen
                window.Screenshot("disk-full-notice");

                Thread.Sleep(12_000); // several retries, and the analytics writer meets the full disk too
                Assert.False(window.HasExited, "The program ended on the full disk.\n" + window.Output);
                // Several failed saves fall into the pause above, so a count of one shows that
                // neither the notice nor the log line is repeated for each of them.
                Assert.Equal(1, Count(window.Output, "The player is told that progress cannot be saved"));
                Assert.Equal(1, Count(window.Output, "The saved state could not be written because the disk is full"));

                // Noted while the disk is still full, so a newer time afterwards can only come
                // from a save made once the filler was being removed.
                var beforeRoom = NewestSave(data);
                File.Delete(filler);
                Assert.True(RealWindow.WaitUntil(() => window.Output.Contains("Saving works again", StringComparison.Ordinal), TimeSpan.FromSeconds(60)),
                    "Saving did not resume after space was freed.\n" + window.Output);
                Assert.True(NewestSave(data) > beforeRoom);
                Assert.True(window.Quit(TimeSpan.FromSeconds(30)), "The program did not quit.\n" + window.Output);
                Assert.Equal(0, window.WaitForExit(TimeSpan.FromSeconds(5)));
            }
            // A new write time alone does not prove a usable file, so the save is loaded and must
            // contain shots taken.
            Assert.True(PlayerSaves.Inspect(data, logic => logic.totalShotsTaken) > 0, "The save written after the disk had room again does not load.");
        }
        finally { Unmount(disk); }
    }
}
