using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

// The stage state's operations on live bricks: they need the live stage (PlayfieldServices.Stage).
public sealed partial class StageState
{
    /// <summary>
    /// Destroys the first live brick standing at the entity's position with the entity's hit points; true when one
    /// was. The entity leaves the layout at the next prune.
    /// </summary>
    public bool RemoveBrick(BrickEntity brickEntity)
    {
        var stage = PlayfieldServices.Stage;
        if (stage is null) return false;
        var p = brickEntity.Position.Vector2;
        foreach (var brick in stage.GetAllBrickControllersCopy())
        {
            if (Vector2.DistanceSquared(brick.GetPosition(), p) >= 1e-10f || brick.GetHitpoints() != brickEntity.Health) continue;
            brick.DestroyThyself();
            return true;
        }
        return false;
    }

    public BrickController? AddBrick(float x, float y, BrickVizSO brickViz, bool spin) => AddBrick(new VTLVector2(x, y), brickViz, spin);

    /// <summary>
    /// Adds a brick during play: a one-hit-point magenta entity in the layout, and its live brick under the stage,
    /// always visible, coloured by its own palette, else the stage's, else the default one. None (after an error in
    /// the log) when the visual cannot be made; the entity stays in the layout.
    /// </summary>
    public BrickController? AddBrick(VTLVector2 position, BrickVizSO brickViz, bool spin)
    {
        var entity = new BrickEntity(position, 1, brickViz) { color = VTLColor.Magenta };
        entity.conditions.isSpinning = spin;
        Layout.AllBricks.Add(entity);

        var stage = PlayfieldServices.Stage;
        var template = brickViz.Template;
        var viz = template is not null && stage is not null ? EngineObject.Instantiate(template, stage.BricksParent) : null;
        if (viz is null || stage is null)
        {
            QRXLogger.LogError("brick instantiated as null for brickVizSO:[" + brickViz.name + "]");
            return null;
        }
        var controller = VTLGameRealizer.WireBrick(entity, viz, _ => true);
        controller.SetPalette(entity.colorPalette ?? VTLColorPaletteRepo.Load(colorPaletteName) ?? VTLColorPaletteRepo.Load(null));
        controller.shouldSpin = spin;
        stage.AddBrickController(controller);
        return controller;
    }
}
