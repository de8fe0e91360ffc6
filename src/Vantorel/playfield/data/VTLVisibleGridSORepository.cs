namespace Vantorel.Game.Playfield;

public static class VTLVisibleGridSORepository
{
    public const string FolderName = "VisibleGridSOs";
    public const string DefaultName = "DEFAULT";

    /// <summary>The grid asset of that name, "DEFAULT" for an empty or absent name; none when there is no such asset.</summary>
    public static VTLVisibleGridSO? Get(string? Name) =>
        PlayfieldContent.TryLoad<VTLVisibleGridSO>(FolderName, string.IsNullOrEmpty(Name) ? DefaultName : Name);
}
