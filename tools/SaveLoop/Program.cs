// Saves the application state in a loop through the real storage code, for the crash test of the save chain.
//
//   dotnet SaveLoop.dll <data folder> [saves]
//
//   dotnet SaveLoop.dll --game <Vantorel.Desktop.dll> <data folder> [kills] [seed]   (the kill test through the whole game: GameKills.cs)
//
// Prints "LOADED <seq> whole|broken" after loading what the folder holds, then "SAVED <seq>" after each completed
// save (forever, or the given number of times). Every save holds the sequence number and a payload derived from it,
// so a load can tell whether it got one whole save. Failures reported by the store are printed as "FAILURE <type>".
using Vantorel.Engine;
using Vantorel.Core;

if (args.Length > 0 && args[0] == "--game") return GameKills.Run(args[1..]);
if (args.Length < 1)
{
    Console.Error.WriteLine("usage: SaveLoop <data folder> [saves]");
    return 2;
}
try
{
    StoreKeySetting.Validate();
}
catch (StoreKeySettingException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}

string folder = Path.GetFullPath(args[0]);
long saves = args.Length > 1 ? long.Parse(args[1]) : long.MaxValue;
Directory.CreateDirectory(folder);

using var host = new HeadlessHost(preferences: FilePreferenceStore.InFolder(folder));
host.Runtime.Application.PersistentDataPath = folder;
QRXPlayerPrefs.onSaveLoadFailure += (type, _) => Console.WriteLine($"FAILURE {type}");
var storage = new GameObject("Storage").AddComponent<QRXStorageManager>();

var reader = storage.GetAndReloadStorageReader(folder);
long seq = reader.GetLong("seq", 0);
Console.WriteLine($"LOADED {seq} {(SavePayload.IsWhole(reader, seq) ? "whole" : "broken")}");

for (long i = 0; i < saves; i++)
{
    seq++;
    var writer = storage.GetAndResetStorageWriter(folder);
    SavePayload.Write(writer, seq);
    storage.WriteStorageValues(folder);
    Console.WriteLine($"SAVED {seq}");
}
return 0;

static class SavePayload
{
    private const int Items = 200;

    public static void Write(QRXIStorageWriter writer, long seq)
    {
        writer.SetLong("seq", seq);
        for (int i = 0; i < Items; i++) writer.SetString("item" + i, Text(seq, i));
        writer.SetLong("check", seq * 31 + Items);
    }

    public static bool IsWhole(QRXIStorageReader reader, long seq)
    {
        if (seq == 0) return !reader.HasKey("item0") && !reader.HasKey("check");
        for (int i = 0; i < Items; i++)
            if (reader.GetString("item" + i, "") != Text(seq, i)) return false;
        return reader.GetLong("check", -1) == seq * 31 + Items;
    }

    private static string Text(long seq, int i) => $"{seq}:{i}:" + new string((char)('a' + (int)((seq + i) % 26)), 100);
}
