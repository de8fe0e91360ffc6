using System.Text.Json.Serialization;
using Vantorel.Core;

namespace Vantorel.Game.Playfield;

/// <summary>A brick kind: its asset name is its identity in stored stage states.</summary>
[AssetFolder(BrickVizSORepository.FolderName)]
public sealed partial class BrickVizSO : VTLAsset
{
    [JsonPropertyName("template")] public BrickVizTemplateData templateData = new();

    /// <summary>Name of the picture of the kind shown by the developer brick palette.</summary>
    public string? previewTexture;

    [JsonIgnore] public BrickType brickType => templateData.brickType;
    [JsonIgnore] public int width => templateData.width;
    [JsonIgnore] public PresenceImplication? implication => templateData.implication;

    /// <summary>The visual template instantiated for each brick of this kind (built once per runtime), or none.</summary>
    [JsonIgnore] public BrickVizTemplate? Template => BrickVizSORepository.GetTemplate(this);
}
