using System.Security.Cryptography;
using System.Text;
using Vantorel.Core;
using Vantorel.Desktop;
using Vantorel.Engine;

namespace Vantorel.Bench.Drawing;

/// <summary>
/// Runs the game headless as a player starts it (or with the program options given) and writes one line a frame: the
/// frame number, the count of passes and commands, and a hash of every field of every pass and command, floats by
/// their bits. Two builds' files compare line by line; <c>--dump-frame N</c> also writes that frame's commands in full.
///   dotnet Vantorel.Bench.Drawing.dll --mode dump --frames 1500 --out FILE [--dump-frame N] [--game "--fixed-dt 0.033 --stage 0 --autoplay"]
/// </summary>
internal static class DrawListDump
{
    public static int Run(int frames, string outPath, string gameArgs, int dumpFrame)
    {
        var dataDir = Directory.CreateTempSubdirectory("vantorel-dump-").FullName;
        var args = new List<string> { "--data-dir", dataDir };
        args.AddRange(gameArgs.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        if (!args.Contains("--fixed-dt")) args.AddRange(new[] { "--fixed-dt", "0.033" });
        var options = ProgramOptions.Parse(args);
        double dt = options.FixedDeltaSeconds ?? 1 / 60.0;
        using var host = new HeadlessHost();
        GameLaunch.Start(host.Runtime, options);
        using var output = new StreamWriter(outPath);
        using var full = dumpFrame >= 0 ? new StreamWriter(outPath + ".frame" + dumpFrame) : null;
        var sb = new StringBuilder();
        try
        {
            for (int f = 0; f < frames; f++)
            {
                host.Step(dt);
                var list = DrawingSystem.For(host.Runtime).Frame;
                sb.Clear();
                Describe(list, sb);
                var hash = Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString())))[..16];
                output.WriteLine($"{f} passes {list.Passes.Count} commands {list.Count} {hash}");
                if (f == dumpFrame) full!.Write(sb);
            }
        }
        finally
        {
            host.Runtime.MakeCurrent();
            GameLaunch.Stop(host.Runtime);
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
        return 0;
    }

    private static string Bits(float f) => BitConverter.SingleToInt32Bits(f).ToString("x8");

    private static void Describe(DrawList list, StringBuilder sb)
    {
        sb.Append("screen ").Append(list.ScreenWidth).Append('x').Append(list.ScreenHeight).Append('\n');
        foreach (var p in list.Passes)
            sb.Append("pass ").Append(p.Target?.Id ?? -1).Append(' ').Append(p.Clear).Append(' ').Append(Color(p.ClearColor))
                .Append(' ').Append(p.Start).Append(' ').Append(p.Count).Append('\n');
        foreach (ref readonly var c in list.Commands)
        {
            sb.Append(c.Kind).Append(" tex ").Append(c.Texture is null ? "-" : $"{c.Texture.Id}/{c.Texture.Width}x{c.Texture.Height}")
                .Append(" src ").Append(Bits(c.Source.X)).Append(' ').Append(Bits(c.Source.Y)).Append(' ').Append(Bits(c.Source.Width)).Append(' ').Append(Bits(c.Source.Height))
                .Append(" pos ").Append(Bits(c.Position.X)).Append(' ').Append(Bits(c.Position.Y))
                .Append(" size ").Append(Bits(c.Size.X)).Append(' ').Append(Bits(c.Size.Y))
                .Append(" rot ").Append(Bits(c.Rotation))
                .Append(" col ").Append(Color(c.Color)).Append(" add ").Append(Color(c.AddColor))
                .Append(" flip ").Append(c.FlipX).Append(c.FlipY)
                .Append(" clip ").Append(c.HasClip).Append(' ').Append(c.Clip)
                .Append(" text ").Append(c.Text).Append(" font ").Append(c.Font?.Id ?? -1).Append(' ').Append(c.FontSize).Append('\n');
        }
    }

    private static string Color(Engine.Color c) => $"{Bits(c.R)}{Bits(c.G)}{Bits(c.B)}{Bits(c.A)}";
}
