using Vantorel.Tools.Rooms;

namespace Vantorel.Tests;

/// <summary>
/// The namespace tool over a small repository: the conversion gives each file its folder's namespace, the fix adds
/// the using lines a file needs (and only those), drops those of rooms it no longer uses, and renames a qualified
/// name of a type that moved; names in comments and strings do not count.
/// </summary>
public sealed class RoomsToolTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("vantorel-rooms-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(root, true); } catch (IOException) { }
    }

    private void Write(string path, string text)
    {
        var full = Path.Combine(root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    private string Read(string path) => File.ReadAllText(Path.Combine(root, path)).Replace("\r\n", "\n");

    [Fact]
    public void ConvertAndFix_GiveEachFileItsRoom_AndTheUsingLinesItNeeds()
    {
        Write("Vantorel.slnx", "<Solution />");
        Write("src/Vantorel/Vantorel.csproj", "<Project Sdk=\"Microsoft.NET.Sdk\" />");
        Write("src/Vantorel/core/Asset.cs", "namespace Vantorel;\n\npublic class Asset { }\npublic static class AssetExtensions { public static int Size(this string s) => s.Length; }\n");
        Write("src/Vantorel/playfield/Field.cs",
            "using Vantorel.Engine;\n\nnamespace Vantorel;\n\n// Theme in a comment is no use\npublic class Field { Asset? a; string s = \"Theme\"; int n = \"x\".Size(); }\n");
        Write("src/Vantorel/game_screens/Theme.cs", "using Vantorel.Game.Playfield;\n\nnamespace Vantorel;\n\npublic class Theme { }\n");
        Write("src/Vantorel/game_screens/Partial.cs", "namespace Vantorel;\n\npublic partial class Shared { }\n");
        Write("src/Vantorel/playfield/Shared.cs", "namespace Vantorel;\n\npublic partial class Shared : Asset { }\n");
        Write("tests/T/T.csproj", "<Project Sdk=\"Microsoft.NET.Sdk\"><ItemGroup><ProjectReference Include=\"../../src/Vantorel/Vantorel.csproj\" /></ItemGroup></Project>");
        Write("tests/T/Uses.cs", "global using OldName = Vantorel.Theme;\n\nnamespace Vantorel.Tests;\n\npublic class Uses { Theme? t; }\n");

        Program.Convert(new SourceTree(root));
        Program.Fix(new SourceTree(root));

        Assert.Equal("using Vantorel.Core;\nusing Vantorel.Engine;\n\nnamespace Vantorel.Game.Playfield;\n\n// Theme in a comment is no use\n" +
                     "public class Field { Asset? a; string s = \"Theme\"; int n = \"x\".Size(); }\n", Read("src/Vantorel/playfield/Field.cs"));
        Assert.Equal("namespace Vantorel.Game.Screens;\n\npublic class Theme { }\n", Read("src/Vantorel/game_screens/Theme.cs")); // the unused line went
        // The part of a partial class outside its owner's folder keeps the owner's namespace.
        Assert.StartsWith("namespace Vantorel.Game.Playfield;", Read("src/Vantorel/game_screens/Partial.cs"));
        Assert.Equal("global using OldName = Vantorel.Game.Screens.Theme;\nusing Vantorel.Game.Screens;\n\nnamespace Vantorel.Tests;\n\npublic class Uses { Theme? t; }\n",
            Read("tests/T/Uses.cs"));
        var kept = new List<string>();
        Assert.Empty(Program.Check(new SourceTree(root), kept));
        Assert.Equal(new[] { "src/Vantorel/game_screens/Partial.cs: holds a part of Shared, whose owner is in Vantorel.Game.Playfield" }, kept);

        // A second run finds nothing to do.
        Assert.Equal(0, Program.Fix(new SourceTree(root)));
    }
}
