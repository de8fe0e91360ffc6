using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

public static class VTLColorPaletteRepo
{
    public const string FolderName = "ColorPalettes";
    public const string DefaultName = "DEFAULT";

    private static readonly RuntimeLocal<IPaletteGameplay?> gameplay = new();

    /// <summary>What palettes read of the running world's stage; none outside a stage.</summary>
    public static IPaletteGameplay? Gameplay { get => gameplay.Value; set => gameplay.Value = value; }

    /// <summary>The palette of that name, "DEFAULT" (the default palette) for an empty or absent name; none when missing.</summary>
    public static VTLColorPaletteBaseSO? Load(string? name) =>
        PlayfieldContent.TryLoad<VTLColorPaletteBaseSO>(FolderName, string.IsNullOrEmpty(name) ? DefaultName : name);

    /// <summary>The JSON converter of palette references: the asset name, or null; reading a missing or bad name gives none.</summary>
    public static System.Text.Json.Serialization.JsonConverter ConvertColorPaletteSO { get; } = new AssetNameConverter<VTLColorPaletteBaseSO>(
        n => Load(n), "VTLColorPaletteRepo.ConvertColorPaletteSO.ReadJson: unhandled type: ");
}
