using Vantorel.Engine;

namespace Vantorel.Game.Shell;

/// <summary>A background seen by its own camera; placed behind the play field when the application plays.</summary>
public class OrbalonBackground : MonoBehaviour
{
    public const float BACKGROUND_DEPTH = 300f;

    public Camera? backgroundCamera;

    protected override void Awake()
    {
        if (EngineRuntime.CurrentOrNull?.Application.IsPlaying == true) InitBackground();
    }

    /// <summary>Keeps the x and puts the background at y 0, depth 300.</summary>
    public virtual void InitBackground()
    {
        var p = transform.LocalPosition;
        transform.LocalPosition = new System.Numerics.Vector3(p.X, 0f, BACKGROUND_DEPTH);
    }
}

/// <summary>The gameplay screen's background.</summary>
public class OrbalonBackgroundGameplay : OrbalonBackground { }
