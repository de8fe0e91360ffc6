/*
 * Gives the game flow one StageController through the IStageControl interface. Most calls are
 * forwarded unchanged; the rest read the controller's current marker, ball, parent and tuning on
 * each use and cope with absent parts. The launch point and the flight ball copy both relate to
 * BallParent, so they share one local space.
 */
using System.Numerics;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Shell;

/// <summary>The live stage controller as the game flow drives it.</summary>
public sealed class StageControlAdapter : IStageControl
{
    public readonly StageController controller;

    public StageControlAdapter(StageController argController) => controller = argController;

    public void RegisterOnReadyListener(Action onReady) => controller.RegisterOnReadyListener(onReady);
    public void AddBoost(VTLBoostConfigurationBase boost) => controller.AddBoost(boost);
    public void AwardBoosts() => controller.AwardBoosts();
    public void StartBoostSequence() => controller.StartBoostSequence();
    public void CancelWarnLine() => controller.CancelWarnLine();
    public void CancelWinSequence() => controller.CancelWinSequence();

    /// <summary>The stage's encouragement texts count the destroyed brick.</summary>
    public void OnBrickDestroyedForEncouragement() => controller.encouragementManager?.OnBrickDestroyed();

    public void SetLaunchBallsCounterVisible(bool visible)
    {
        // The pattern rules out null, and the second test asks the engine object itself whether it
        // is still usable.
        if (controller.launchBallsCounter is { } counter && counter) counter.gameObject.SetActive(visible);
    }

    public Vector3 LaunchPointLocalPosition
    {
        get
        {
            // Without a marker the result is zero; without a ball parent it is the plain world
            // position. With an unrotated, unscaled parent at (0, 2, 0), a marker at (0, -3, 0)
            // gives (0, -5, 0).
            if (controller.LaunchPointMarker is not { } marker || !marker) return Vector3.Zero;
            var world = marker.transform.Position;
            return controller.BallParent is { } parent && parent ? Vector3.Transform(world, parent.WorldToLocalMatrix) : world;
        }
    }

    /// <summary>A copy of the ball in play without physics under the ball parent, coloured and scaled by its radius multiplier.</summary>
    public Transform? CreateFlightBallCopy(Color color)
    {
        var template = controller.BallInPlay;
        if (template is null || !template) return null;
        var copy = EngineObject.Instantiate(template, controller.BallParent);
        // Physics is removed before the copy is activated below, so it never takes part in play as
        // a second ball.
        copy.DestroyBallPhysics();
        copy.SetColor(color);
        copy.transform.LocalScale = Vector3.One * template.GetRadiusMultiplier();
        copy.gameObject.SetActive(true);
        return copy.transform;
    }

    public VTLBallFlightTuning FlightTuning
    {
        get
        {
            // The controller's own parameters win over the shared ones.
            var p = controller.animParams ?? PlayfieldServices.AnimParams;
            return new VTLBallFlightTuning(p.TimeForBallToTravelBottom, p.TimeForBallToTravelSideways, p.MidPointFallVariation,
                p.MidPointSidewaysVariation, p.superShotBallsInDuration);
        }
    }
}
