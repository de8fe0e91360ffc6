/*
 * Answers questions about the stage's bricks by handing the controller's own lists to the query
 * code, keeping no state here. Most queries read AllBrickControllers, which start-up fills from
 * the realised stage and CleanUpTrackedEntities purges of destroyed bricks, so an answer depends
 * on when it is asked. The aimed-at query reads glowingBricks instead.
 */
using System.Numerics;

namespace Vantorel.Game.Playfield;

// The brick queries and services of the stage, over its live bricks (the rules are in VTLBrickQueries).
public partial class StageController
{
    public List<BrickController> GetAllBrickControllersCopy() => AllBrickControllers.GetAllBrickControllersCopy();
    public List<BrickController> GetAllBrickControllersDirect() => AllBrickControllers.GetAllBrickControllersDirect();
    /// <summary>
    /// StartUp replaces AllBrickControllers with a new list, so a brick put in the earlier one is
    /// lost to these queries unless the realiser's output holds it too.
    /// </summary>
    public void AddBrickController(BrickController brick) => AllBrickControllers.AddBrickController(brick);
    public List<BrickController> GetAllVisibleBricks() => AllBrickControllers.GetAllVisibleBricks();
    /// <summary>
    /// PreShotStep branches on this: true leads to AWAITING_TOUCH, false straight to BALLS_GONE,
    /// skipping the wait for a shot.
    /// </summary>
    public bool AnyVisibleBrickDamageable() => AllBrickControllers.AnyVisibleBrickDamageable();
    public BrickController? GetLowestPositionBrick(bool visibleOnly) => AllBrickControllers.GetLowestPositionBrick(visibleOnly);
    public List<BrickController> GetRow(float yPosition) => AllBrickControllers.GetRow(yPosition);
    public List<BrickController> GetColumn(float xPosition) => AllBrickControllers.GetColumn(xPosition);
    public List<BrickController> GetVisibleBricksLowestToHighest() => AllBrickControllers.GetVisibleBricksLowestToHighest();
    public List<BrickController> GetHighestHitPointBricks(int n) => AllBrickControllers.GetHighestHitPointBricks(n);
    public BrickController? GetHighestHitPointBrick() => AllBrickControllers.GetHighestHitPointBrick();
    public BrickController? GetHighestHitpointVisibleBrick() => AllBrickControllers.GetHighestHitpointVisibleBrick();
    public List<BrickController> GetRecentlyAimedAtBricks() => VTLBrickQueries.GetRecentlyAimedAtBricks(glowingBricks);
    public void OnDiamondBrickBroken() => VTLBrickQueries.OnDiamondBrickBroken();

    /// <summary>Sends a shockwave through the brick visuals around a point (the default parameters when none are given).</summary>
    public void EmitShockwave(Vector3 shockwaveCenter, ShockwaveParameters? shockwave = null) =>
        VTLBrickQueries.EmitShockwave(shockwaveCenter, shockwave, AnimParams.defaultShockwaveParameters);
}
