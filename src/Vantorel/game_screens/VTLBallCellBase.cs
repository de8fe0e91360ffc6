using System.Collections;
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;
using Vantorel.Game.Progress;
using Vantorel.Game.Shell;

namespace Vantorel.Game.Screens;

/// <summary>The ball's picture and the cell's look, shared by the collection cell and the two offer cells.</summary>
public abstract class VTLBallCellBase : MonoBehaviour
{
    public BallCollectionEntrySO? ballEntry;
    public CanvasGroup? canvasGroup;
    public Button? button;
    public RectTransform? ballTransform;
    public Image? ballImage, outlineImage, fillImage, edgeImage;
    public Text? nameText;
    public float ballSpriteScaleMultiplier = 0.75f;

    /// <summary>The ball template loaded for the entry (none until the background load is done, or when it is no ball).</summary>
    public Ball2D? loadedTemplate { get; private set; }
    public bool templateLoaded { get; private set; }

    protected void HookClick()
    {
        if (button is null) return;
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(OnClick);
    }

    public abstract void OnClick();

    /// <summary>Loads the entry's template in the background (polled once a frame), then shows it.</summary>
    protected void StartTemplateLoad()
    {
        if (ballEntry is null) return;
        StartCoroutine(LoadTemplate(ballEntry.stringBackedBallTemplate.GetFixedPath()));
    }

    private IEnumerator LoadTemplate(string path)
    {
        yield return null;
        var loaded = Resources.Load<GameObject>(path);
        loadedTemplate = loaded?.GetComponent<Ball2D>();
        templateLoaded = true;
        UpdateBallSprite(loadedTemplate);
        OnTemplateLoaded();
    }

    protected virtual void OnTemplateLoaded() { }

    /// <summary>
    /// The ball image shows the template's picture at one size for every skin: the small balls' radius multiplier
    /// times the cell's multiplier (a large skin scaled by its own multiplier, twice the small ones, spilled over its
    /// cell's edges and badges); none hides it.
    /// </summary>
    public void UpdateBallSprite(Ball2D? template)
    {
        if (ballImage is null) return;
        ballImage.sprite = template?.mainSprite?.sprite;
        ballImage.enabled = ballImage.sprite is not null;
        if (ballTransform is not null && template is not null)
        {
            float s = PlayfieldServices.BallParams.GetBallRadiusMultiplier(VTLBallParameters.BallSize.SMALL) * ballSpriteScaleMultiplier;
            ballTransform.LocalScale = new Vector3(s, s, 1f);
        }
    }

    protected void ShowLook(VTLBallCellColors colors)
    {
        colors.ApplyTo(fillImage, outlineImage, edgeImage);
        if (canvasGroup is not null) canvasGroup.alpha = 1f;
        if (ballImage is not null) ballImage.enabled = ballImage.sprite is not null;
    }

    protected static VTLBallManager? Balls => QRXSeam<IBallCollection>.instance as VTLBallManager;
}
