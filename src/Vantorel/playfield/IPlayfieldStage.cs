using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// What bricks, balls and the play-field effects need of the live stage. The stage controller implements it and
/// registers itself with <see cref="PlayfieldServices.Stage"/>; without a stage the play field uses default tuning,
/// creates effects at the scene root and has no launch point.
/// </summary>
public interface IPlayfieldStage : ISeam
{
    VTLBallParameters ballParams { get; }
    VTLAnimationParameters animParams { get; }
    /// <summary>Parent of effect objects (particles, floating scores).</summary>
    Transform? EffectsParent { get; }
    /// <summary>The launch point; balls that leave the field slide to it.</summary>
    GameObject? LaunchPointMarker { get; }
    /// <summary>Brick-death particles of the ball skin in play, or none.</summary>
    ParticleSystem? overrideDestroyParticles { get; }
    /// <summary>Brick contacts deflect near-flat balls only after this many bounces.</summary>
    int NumBouncesBeforeMinDeflectionEnforced { get; }
    /// <summary>A falling ball went through the bottom exit.</summary>
    void NotifyBallExitedPlayfield(Ball2D ball);
    /// <summary>Parent of the live bricks.</summary>
    Transform BricksParent { get; }
    /// <summary>The live bricks (those gone dropped first), as a new list.</summary>
    List<BrickController> GetAllBrickControllersCopy();
    /// <summary>Takes a brick added during play into the live bricks.</summary>
    void AddBrickController(BrickController brick);
    /// <summary>Sends a shockwave through the brick visuals around a point (default parameters when none).</summary>
    void EmitShockwave(Vector3 shockwaveCenter, ShockwaveParameters? shockwave = null);
}
