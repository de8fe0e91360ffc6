using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;
using Vantorel.Services;

namespace Vantorel.Game.Progress;

/// <summary>One ball skin. Authored under content/BallCollectionEntries; its template is drawn from its look.</summary>
[AssetFolder(FolderName)]
public sealed class BallCollectionEntrySO : VTLAsset
{
    public const string FolderName = "BallCollectionEntries";

    /// <summary>Resources path of the skin's ball template.</summary>
    public QRXStringBackedAsset stringBackedBallTemplate = new();
    /// <summary>The player level with which the skin arrives.</summary>
    public int unlockLevel;
    public bool isStartingBall;
    public string description = "";
    public string _ballId = "";
    /// <summary>The text key of the skin's name.</summary>
    public string displayName = "";
    public VTLBallParameters.BallSize ballSize = VTLBallParameters.BallSize.SMALL;
    public BallSkinLook look = new();
    /// <summary>The price in diamonds the sale offer reduces (every skin is owned in this game, so nothing is bought).</summary>
    public int diamondCost = 150;

    /// <summary>The template, loaded on every read; none without a path.</summary>
    public Ball2D? ballTemplate => stringBackedBallTemplate.LoadFromResources<GameObject>()?.GetComponent<Ball2D>();

    /// <summary>The id; an empty one becomes the template's object name on the first read.</summary>
    public string ballId
    {
        get
        {
            if (string.IsNullOrEmpty(_ballId)) _ballId = ballTemplate?.gameObject.Name ?? "";
            return _ballId;
        }
    }

    public string GetBallId() => ballId;

    /// <summary>The skin's name in the player's language (the key itself when it is no text key).</summary>
    public string GetDisplayName() => LocString.KeyOfName(displayName) is var key && key != LocKey.INVALID_KEY ? key.Get() : displayName;

    public override IEnumerable<(string field, string problem)> Validate()
    {
        if (!stringBackedBallTemplate.IsSet()) yield return (nameof(stringBackedBallTemplate), "names no ball template");
        if (unlockLevel < 1) yield return (nameof(unlockLevel), "levels start at 1");
        if (string.IsNullOrEmpty(displayName)) yield return (nameof(displayName), "needs a text key for the skin's name");
        else if (LocString.KeyOfName(displayName) == LocKey.INVALID_KEY) yield return (nameof(displayName), $"\"{displayName}\" is no text key");
    }
}
