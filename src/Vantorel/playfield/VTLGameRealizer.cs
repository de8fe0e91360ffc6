using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// Turns a stage state into live bricks: for every entity it instantiates the kind's visual, binds it to the
/// entity through the conduits, gives it its palette and its condition effects, and reports the live bricks and
/// the palettes the caller configures for play.
/// </summary>
public static partial class VTLGameRealizer
{
    public class RealizerInput
    {
        public StageState? State;
        public Transform? Parent;
        public ChapterConfig? chapter;
        public Func<VTLVector2, bool>? VisibilityTester;
        public Action<float>? SetLaunchPointXPosition;
    }

    public class RealizerOutput
    {
        public bool Succeeded;
        /// <summary>The palettes to configure for play (the stage's when it has its own, then the chapter's; an empty entry without a chapter palette).</summary>
        public List<VTLColorPaletteBaseSO?> palettes = new();
        public List<BrickController> AllBrickControllers = new();
    }

    /// <summary>Realises the state. Bad entities are logged and skipped; the output still succeeds.</summary>
    /// <exception cref="ArgumentNullException">No input (after the error "Input was null").</exception>
    /// <exception cref="MissingFieldException">The input has no state.</exception>
    public static RealizerOutput Realize(RealizerInput? input)
    {
        if (input is null)
        {
            QRXLogger.LogError("Input was null");
            throw new ArgumentNullException(nameof(input), "Input was null");
        }
        if (input.Parent is null) QRXLogger.LogError("Parent was null");
        var visibilityTester = input.VisibilityTester ?? (_ => true);
        var state = input.State ?? throw new MissingFieldException("VTLGameRealizer.Realize(): missing state");

        var output = new RealizerOutput();
        var defaultPalette = VTLColorPaletteRepo.Load(null);
        var loadedStagePalette = VTLColorPaletteRepo.Load(state.colorPaletteName);
        var chapterPalette = input.chapter?.colorPalette;
        VTLColorPaletteBaseSO? stagePalette = null;
        if (!ReferenceEquals(loadedStagePalette, defaultPalette))
        {
            stagePalette = loadedStagePalette;
            output.palettes.Add(stagePalette);
        }
        output.palettes.Add(chapterPalette);

        var bricks = state.Layout.AllBricks;
        QRXLogger.Log("Brick count: " + bricks.Count);
        var stage = PlayfieldServices.Stage;
        for (int i = 0; i < bricks.Count; i++)
        {
            var entity = bricks[i];
            if (entity is null)
            {
                QRXLogger.LogError("null brick in state. skipping to next");
                continue;
            }
            if (entity.BrickViz is null)
            {
                QRXLogger.LogError(string.Format("brickEntity at {0} has a null BrickViz, replacing with square", i));
                entity.BrickViz = BrickVizSORepository.PickSquare();
                continue;
            }
            var kind = entity.BrickViz;
            var template = kind.Template;
            if (template is null)
            {
                QRXLogger.LogError("brick kind [" + kind.name + "] has no visual template; skipping it");
                continue;
            }
            var viz = EngineObject.Instantiate(template, input.Parent);
            if (viz is null)
            {
                QRXLogger.LogError("brick instantiated as null for brickVizSO:[" + kind.name + "]");
                continue;
            }
            var controller = WireBrick(entity, viz, visibilityTester);
            controller.SetPalette(entity.colorPalette ?? stagePalette ?? chapterPalette ?? defaultPalette);
            controller.shouldSpin = entity.conditions.isSpinning;

            var brickObject = controller.gameObject;
            if (stage is not null)
            {
                var anim = stage.animParams;
                if (entity.conditions.isInfected) AddConditionEffect(anim.virusEffectTemplate, brickObject.transform);
                if (entity.conditions.isBurning) AddConditionEffect(anim.fireEffectTemplate, brickObject.transform);
                if (entity.conditions.isFreezing) AddConditionEffect(anim.IceEffectTemplate, brickObject.transform);
            }
            output.AllBrickControllers.Add(controller);
        }

        input.SetLaunchPointXPosition?.Invoke(state.LastShotXPosition);
        output.Succeeded = true;
        return output;
    }

    /// <summary>
    /// Binds a freshly instantiated visual to its entity: the name and core colour, the hit-point conduit handed to
    /// its damage soaker, the position chaser, the colour provider, the conditions conduit and the doomed callback,
    /// and the brick controller over them.
    /// </summary>
    internal static BrickController WireBrick(BrickEntity entity, BrickVizTemplate viz, Func<VTLVector2, bool> visibilityTester)
    {
        var brickObject = viz.gameObject;
        if (entity.BrickViz is { } kind) brickObject.Name = kind.name;
        viz.SetCoreColor(entity.color);
        var soaker = brickObject.GetComponent<BrickDamageSoaker>();
        soaker?.SetHitPointConduit(new IntegerConduit(entity));
        var chaser = BrickPositionChaser.Attach(brickObject, new VTLVector2Conduit(entity), visibilityTester);
        var colorProvider = brickObject.AddComponent<BrickColorProvider>();
        var conditions = new BrickConditionsConduit(entity);
        return BrickController.Attach(viz, soaker, chaser, colorProvider, entity.SetDoomed, conditions);
    }

    private static void AddConditionEffect(GameObject? template, Transform brick)
    {
        if (template is null) return;
        var effect = EngineObject.Instantiate(template, brick);
        effect.transform.LocalPosition = System.Numerics.Vector3.Zero;
        effect.SetActive(true);
    }
}
