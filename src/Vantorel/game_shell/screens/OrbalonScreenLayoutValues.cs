namespace Vantorel.Game.Shell;

/// <summary>The computed layout of the play field, made anew by every layout.</summary>
public sealed class OrbalonScreenLayoutValues
{
    /// <summary>The screen's longer side over its shorter side.</summary>
    public float aspectRatio;
    /// <summary>Half the height of the camera's view, in world units.</summary>
    public float cameraOrthographicSize;
    /// <summary>Height of the shooter area below the board (footer included), canvas units.</summary>
    public float shooterHeight;
    public float dropFloorOffset;
    /// <summary>Height of the header above the board, canvas units.</summary>
    public float headerHeight;
}
