using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Screens;

/// <summary>One button of the brick palette: its selection mark, the button, the brick's picture and its name.</summary>
public class PaletteButtonSelector : MonoBehaviour
{
    public GameObject? selector;
    public Button? button;
    public Image? image;
    public Text? text;
}

/// <summary>
/// The brick palette of a stage editor (a developer aid): a button per brick visual but "Brick_256_spinning",
/// standard bricks in one container and every other kind in the props' one. A click selects that visual, or
/// deselects it when it was the selected one; either way <see cref="onBrickSelected"/> is raised.
/// </summary>
public class BrickPalette : MonoBehaviour
{
    public const string ExcludedVisual = "Brick_256_spinning";

    public PaletteButtonSelector? paletteButton;
    public RectTransform? brickPaletteContainer, propPaletteContainer;
    public readonly QRXEvent<BrickVizSO?> onBrickSelected = new();
    public BrickVizSO? selectedBrick;
    public readonly Dictionary<PaletteButtonSelector, BrickVizSO> AllBricksInPalette = new();

    /// <summary>Where the brick visuals come from: the brick-visual repository.</summary>
    public Func<IEnumerable<BrickVizSO>> brickVisuals = BrickVizSORepository.LoadAll;

    protected override void Start()
    {
        base.Start();
        Fill();
    }

    public void Fill()
    {
        if (paletteButton is null) return;
        foreach (var visual in brickVisuals().Where(v => v.name != ExcludedVisual))
        {
            var container = visual.brickType == BrickType.Standard ? brickPaletteContainer : propPaletteContainer;
            if (container is null) continue;
            var copy = EngineObject.Instantiate(paletteButton.gameObject, container, false).GetComponent<PaletteButtonSelector>()!;
            copy.gameObject.SetActive(true);
            copy.gameObject.Name = visual.name;
            if (copy.image is { } image)
            {
                image.sprite = PreviewOf(visual);
                image.preserveAspect = true;
            }
            if (copy.text is { } label) label.text = visual.name;
            copy.selector?.SetActive(false);
            copy.button?.onClick.AddListener(() => OnClicked(copy));
            AllBricksInPalette[copy] = visual;
        }
    }

    /// <summary>The visual's preview picture, centred; its core sprite when it names none.</summary>
    public static Sprite? PreviewOf(BrickVizSO visual)
    {
        if (visual.previewTexture is { Length: > 0 } name && Resources.Load<Texture2D>(name) is { } texture)
            return Sprite.Create(texture, new Rect(0, 0, texture.Width, texture.Height), new Vector2(0.5f, 0.5f));
        return visual.Template?.coreSprite?.sprite;
    }

    public void OnClicked(PaletteButtonSelector clicked)
    {
        foreach (var button in AllBricksInPalette.Keys) button.selector?.SetActive(false);
        var visual = AllBricksInPalette.GetValueOrDefault(clicked);
        if (visual is not null && !ReferenceEquals(visual, selectedBrick))
        {
            selectedBrick = visual;
            clicked.selector?.SetActive(true);
        }
        else selectedBrick = null;
        onBrickSelected.Trigger(selectedBrick);
    }
}
