using System.Runtime.InteropServices;
using Vantorel.Ads;
using Vantorel.Analytics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Tools.Fuzz;

/// <summary>
/// The data folder as files of every kind: each name the game reads or writes there is, by the input, missing, a
/// FIFO, a folder, a link (to a device, to a file outside, to a folder, to nothing), a huge sparse file, an empty
/// file, or a file holding a piece of the input. Then everything the game does with the folder runs: the preference
/// store opened and saved, the save chain loaded and saved, the device identifier read, the ad parameters file read,
/// the analytics log written, the start-up write check. A pipe that is opened hangs (the runner's time limit), a
/// huge file that is read shows in the memory limit, and a file outside the folder must never be written.
/// </summary>
public static class DataFolderTarget
{
    /// <summary>The names in the order the input's first bytes give their kinds.</summary>
    public static readonly string[] Names =
    {
        QRXFileSaveLoad.FILE_NAME_A, QRXFileSaveLoad.FILE_NAME_B, FilePreferenceStore.DefaultFileName,
        FilePreferenceStore.DefaultFileName + DurableFile.TempSuffix, QRXFileSaveLoad.FILE_NAME_A + DurableFile.TempSuffix,
        QRXFileSaveLoad.FILE_NAME_B + DurableFile.TempSuffix, AndroidSecureSettings.IdFileName, AndroidSecureSettings.IdFileName + DurableFile.TempSuffix,
        QRXAdManager.DESKTOP_PARAMS_OVERRIDE_FILE, "analytics.jsonl", "analytics.1.jsonl", Vantorel.Desktop.GameLaunch.WriteCheckFileName,
        Vantorel.Desktop.GameLaunch.WriteCheckFileName + DurableFile.TempSuffix, FilePreferenceStore.DefaultFileName + FilePreferenceStore.UnreadableSuffix,
    };

    private enum Kind { Missing, Fifo, Folder, LinkToDevice, LinkOutside, LinkToFolder, DanglingLink, Huge, Empty, Content, Save }

    private const string OutsideText = "a file outside the data folder";

    public static FuzzTarget Target => new("data-folder",
        "the data folder as files of every kind (FIFO, folder, link, huge, empty, mutated), opened, loaded and saved by everything that uses it",
        Seeds, Run, BaseAllowance: 4L * 1024 * 1024);

    private static IReadOnlyList<byte[]> Seeds()
    {
        int n = Names.Length, kinds = Enum.GetValues<Kind>().Length;
        var seeds = new List<byte[]>();
        // Every kind for every name once, then an ordinary folder (the saves and preferences as the game leaves them).
        for (int k = 0; k < kinds; k++)
            seeds.Add(Enumerable.Range(0, n).Select(i => (byte)((k + i) % kinds)).Concat("{\"QRX_LastSaveFile\":{\"string\":\"x\"}}"u8.ToArray()).ToArray());
        seeds.Add(Enumerable.Repeat((byte)Kind.Save, 2).Concat(Enumerable.Repeat((byte)Kind.Missing, n - 2)).ToArray());
        return seeds;
    }

    private static void Run(byte[] input)
    {
        var world = FuzzWorld.Current;
        string folder = world.SaveFolder;
        string outside = Path.Combine(world.Scratch, "outside.txt");
        string outsideFolder = Directory.CreateDirectory(Path.Combine(world.Scratch, "outside-folder")).FullName;
        Reset(folder);
        File.WriteAllText(outside, OutsideText);

        int n = Names.Length;
        byte[] content = input.Length > n ? input[n..] : Array.Empty<byte>();
        for (int i = 0; i < n; i++)
            Plant(Path.Combine(folder, Names[i]), (Kind)((i < input.Length ? input[i] : 0) % Enum.GetValues<Kind>().Length), content, outside, outsideFolder);

        var runtime = EngineRuntime.Current;
        var prefs = new FilePreferenceStore(Path.Combine(folder, FilePreferenceStore.DefaultFileName));
        runtime.Preferences = prefs;
        try
        {
            var store = new QRXPlayerPrefs(folder);
            store.LoadPrefs();
            FuzzWorld.ReadEverything(store);
            store.SetInt("fuzz", 1);
            store.SavePrefs();
            try { prefs.Save(); }
            catch (IOException) { /* documented: a folder under the preference file's name is said so */ }

            AndroidSecureSettings.Reset();
            AndroidSecureSettings.DataFolder = folder;
            _ = AndroidSecureSettings.GetString(AndroidSecureSettings.ANDROID_ID);

            // The ad parameters file is read by the ad plug-in's worker with the same bounded plain-file read.
            try { _ = PlainFile.ReadAllText(Path.Combine(folder, QRXAdManager.DESKTOP_PARAMS_OVERRIDE_FILE), DesktopAds.MaxDocumentBytes); }
            catch (IOException) { /* documented: refused with its reason */ }
            catch (UnauthorizedAccessException) { }

            using (var log = new QRXLocalEventLogProvider(Path.Combine(folder, "analytics.jsonl")))
            {
                log.LogEventIfSupported(new VTLAnalyticEvents.NewUserInstall());
                log.LogEventIfSupported(new VTLAnalyticEvents.NewUserInstall());
                log.Flush(TimeSpan.FromSeconds(5));
            }

            try { Vantorel.Desktop.GameLaunch.CheckDataFolder(folder); }
            catch (Vantorel.Desktop.OptionsException) { /* documented: a folder that takes no write stops the program with its message */ }
        }
        finally
        {
            runtime.Preferences = world.Preferences;
            AndroidSecureSettings.Reset();
        }
        if (File.ReadAllText(outside) != OutsideText) throw new InvalidOperationException("A file outside the data folder was written through a link.");
        if (Directory.EnumerateFileSystemEntries(outsideFolder).Any()) throw new InvalidOperationException("A file was written into a folder outside the data folder through a link.");
    }

    private static void Reset(string folder)
    {
        if (Directory.Exists(folder))
        {
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder))
            {
                var kind = PlainFile.KindOf(entry);
                if (kind == EntryKind.Directory) Directory.Delete(entry, recursive: true);
                else File.Delete(entry);
            }
        }
        Directory.CreateDirectory(folder);
    }

    private static void Plant(string path, Kind kind, byte[] content, string outside, string outsideFolder)
    {
        switch (kind)
        {
            case Kind.Missing: break;
            case Kind.Fifo: if (mkfifo(path, 0x180) != 0) throw new IOException("mkfifo failed"); break;
            case Kind.Folder: Directory.CreateDirectory(Path.Combine(path, "inside")); break;
            case Kind.LinkToDevice: File.CreateSymbolicLink(path, "/dev/zero"); break;
            case Kind.LinkOutside: File.CreateSymbolicLink(path, outside); break;
            case Kind.LinkToFolder: Directory.CreateSymbolicLink(path, outsideFolder); break;
            case Kind.DanglingLink: File.CreateSymbolicLink(path, path + ".nowhere"); break;
            case Kind.Huge:
                using (var f = File.Create(path)) f.SetLength(256L * 1024 * 1024); // sparse: costs no disk
                break;
            case Kind.Empty: File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case Kind.Content: File.WriteAllBytes(path, content); break;
            case Kind.Save: File.WriteAllText(path, FuzzWorld.EnvelopeOf(FuzzWorld.SampleStoreText)); break;
        }
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int mkfifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int mode);
}
