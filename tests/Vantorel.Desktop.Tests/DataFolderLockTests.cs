/*
 * Tests how the program deals with the desktop around it: the lock on its data folder, the links
 * it opens and the entry that registers its own link scheme. The lock tests hold the lock in the
 * test process and let Program.Run play the second copy, whose links then arrive at the holder.
 * The link tests check the filter by itself, then put a recording script in place of xdg-open to
 * see what is really passed on.
 */
using Vantorel.Core;
using Vantorel.Desktop;

namespace Vantorel.Desktop.Tests;

/// <summary>One copy per data folder: a second start hands its link over and leaves the saves alone.</summary>
public sealed class DataFolderLockTests : ScratchFolderTest
{
    public DataFolderLockTests() : base("lock") { }

    [Fact]
    public void ASecondStartHandsItsLinkToTheRunningCopy_AndDoesNotTouchTheSaves()
    {
        Assert.True(DataFolderLock.TryTake(workDir, out var running));
        using var held = running;
        Assert.NotNull(running);
        Assert.False(DataFolderLock.TryTake(workDir, out _));
        // Taken after the lock, so that files the lock itself creates are in both snapshots and
        // only changes by the second start would show.
        var before = Directory.GetFiles(workDir).ToDictionary(f => f, File.GetLastWriteTimeUtc);

        var output = new StringWriter();
        var errors = new StringWriter();
        int code = Program.Run(new[] { "--headless", "--frames", "5", "--data-dir", workDir, "--link", "vantorel://launch?bert=5&berth=x" }, output, errors);
        Assert.True(code == 0, errors.ToString());
        Assert.Contains("handed to it", output.ToString());
        // A second start without a link also ends with 0 and is still reported to the running
        // copy.
        code = Program.Run(new[] { "--headless", "--frames", "5", "--data-dir", workDir }, TextWriter.Null, errors);
        Assert.True(code == 0, errors.ToString());

        // Arrivals come out in order, and the start that brought no link shows up as null.
        Assert.Equal(new string?[] { "vantorel://launch?bert=5&berth=x", null }, running!.TakeArrived().ToArray());
        Assert.Equal(before, Directory.GetFiles(workDir).ToDictionary(f => f, File.GetLastWriteTimeUtc));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(DataFolderLock.SocketPathFor(workDir)));
    }

    [Fact]
    public void TheLockIsFreeAgainOnceTheRunningCopyEnds()
    {
        Assert.True(DataFolderLock.TryTake(workDir, out var first));
        first!.Dispose();
        Assert.True(DataFolderLock.TryTake(workDir, out var next));
        using var held = next;
        Assert.NotNull(next);
        // The hand-over succeeds only if the new holder is listening, so the lock taken again
        // works fully and is not merely free.
        Assert.True(DataFolderLock.HandOver(workDir, null, TimeSpan.FromSeconds(5)));
    }
}

/// <summary>The links a player follows go to the desktop's handler, and only web and e-mail links.</summary>
public sealed class DesktopUrlOpenerTests : ScratchFolderTest
{
    public DesktopUrlOpenerTests() : base("open") { }

    [Theory]
    [InlineData("https://vantorel.example/terms", true)]
    [InlineData("http://vantorel.example/privacy", true)]
    [InlineData("mailto:support@vantorel.example?subject=x", true)]
    [InlineData("market://search?q=pub:Quillfern", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("https:///nohost", false)]
    [InlineData("--help", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("https://a.example/\nrm", false)]
    [InlineData("", false)]
    public void OnlyWebAndEmailLinksAreOpened(string url, bool openable) => Assert.Equal(openable, DesktopUrlOpener.IsOpenable(url));

    [Fact]
    public void XdgOpenGetsTheLinkAsOneArgument()
    {
        if (OperatingSystem.IsWindows() || OperatingSystem.IsMacOS()) return;
        string record = Path.Combine(workDir, "opened.txt");
        string script = Path.Combine(workDir, "xdg-open");
        // The script records the number of its arguments and the first of them, so a link split at
        // its space would show a count above 1.
        File.WriteAllText(script, $"#!/bin/sh\nprintf '%s|%s\\n' \"$#\" \"$1\" >> '{record}'\n");
        File.SetUnixFileMode(script, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        string? path = Environment.GetEnvironmentVariable("PATH");
        // The scratch folder goes in front, so the script is found before any installed xdg-open.
        Environment.SetEnvironmentVariable("PATH", workDir + ":" + path);
        try
        {
            Assert.True(DesktopUrlOpener.Open("https://vantorel.example/a b;$(x)"));
            Assert.False(DesktopUrlOpener.Open("file:///etc/passwd"));
            // Waits up to 5 seconds (100 times 50 ms) for the script to run. The shell creates the
            // file before printf fills it, hence the short extra pause.
            for (int i = 0; i < 100 && !File.Exists(record); i++) Thread.Sleep(50);
            Thread.Sleep(100);
            // The space, the semicolon and $(x) arrive unchanged, so no shell interpreted them.
            // The single line also shows that the refused file link never reached the script.
            Assert.Equal("1|https://vantorel.example/a b;$(x)\n", File.ReadAllText(record));
        }
        finally { Environment.SetEnvironmentVariable("PATH", path); }
    }
}

/// <summary>The desktop entry that opens the game's links with the program.</summary>
public sealed class SchemeRegistrationTests
{
    [Fact]
    public void TheEntryClaimsTheGamesSchemeAndQuotesTheProgram()
    {
        // The path has a space, which needs the quotes, and a dollar sign, which must be escaped
        // with a backslash inside them.
        string entry = SchemeRegistration.DesktopEntry("/opt/my games/Vanto$rel");
        Assert.Contains("Exec=\"/opt/my games/Vanto\\$rel\" --link %u\n", entry);
        Assert.Contains("MimeType=x-scheme-handler/vantorel;\n", entry);
    }
}
