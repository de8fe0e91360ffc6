using System.Numerics;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Game.Playfield;

/// <summary>
/// Sizes and centres the play-field camera after every frame's updates so that the visible grid fits between the
/// interface bars, and shakes it sideways on request.
/// </summary>
public partial class PlayfieldCameraController : MonoBehaviour
{
    public Camera? cam;
    public VTLVisibleGrid? CachedVisibleGrid;
    public QRXTweenerBase? currentScreenShakeTween;
    public ScreenShakeParameters? currentScreenShakeParameters;
    public float currentScreenShakeElapsedTime;
    public float currentScreenShakeMagnitude;
    /// <summary>World y of the visible grid's centre.</summary>
    public float AssignedUpness;
    public float finalOrthographicSize;

    protected override void Awake() => cam = GetComponent<Camera>();

    protected override void Start() => CachedVisibleGrid ??= VTLGameEngine.CurrentStageState?.GetGrid();

    protected override void LateUpdate()
    {
        if (currentScreenShakeTween is not null) return;
        SetOrthoSize();
        SetCameraVerticalOffset();
    }

    public void SetCameraVerticalPosition(float upNess) => AssignedUpness = upNess;

    public Ray ScreenPointToRay(Vector3 screenPosition) =>
        cam is not null ? cam.ScreenPointToRay(screenPosition) : new Ray(screenPosition, Vector3.UnitZ);

    /// <summary>The orthographic size that fits the grid's rows between the bars (and its width in the free area), plus a quarter cell.</summary>
    public void SetOrthoSize()
    {
        if (CachedVisibleGrid is null) return;
        float d = CachedVisibleGrid.Down;
        float aspect = (float)CachedVisibleGrid.Across / CachedVisibleGrid.Down;
        float r = PlayfieldEdgeLimit.AvailableAspectRatio;
        float size = d * 0.5f / (1f - (PlayfieldEdgeLimit.BottomFraction + PlayfieldEdgeLimit.TopFraction));
        if (r < aspect) size *= aspect / r;
        size += 0.25f;
        finalOrthographicSize = size;
        if (cam is not null) cam.orthographicSize = size;
    }

    /// <summary>Moves the grid's centre into the middle of the area between the bars.</summary>
    public void SetCameraVerticalOffset()
    {
        var p = transform.Position;
        float y = AssignedUpness - (PlayfieldEdgeLimit.BottomFraction - PlayfieldEdgeLimit.TopFraction) * finalOrthographicSize;
        transform.Position = new Vector3(0f, y, p.Z);
    }

    /// <summary>
    /// Shakes the camera sideways. A weaker or equal shake during a running one only lengthens it (when it lasts
    /// longer than what remains) and its completion is not called; a stronger one replaces it.
    /// </summary>
    public void PerformScreenShake(ScreenShakeParameters? shakeParams, Action? onComplete = null)
    {
        shakeParams ??= new ScreenShakeParameters();
        if (currentScreenShakeTween is not null && currentScreenShakeParameters is not null
            && currentScreenShakeMagnitude >= shakeParams.magnitude)
        {
            float remaining = currentScreenShakeParameters.duration - currentScreenShakeElapsedTime;
            if (shakeParams.duration >= remaining)
            {
                float extra = shakeParams.duration - remaining;
                currentScreenShakeParameters.duration += extra;
                currentScreenShakeTween.duration += extra;
            }
            return;
        }

        CancelCurrentScreenShake();
        var running = new ScreenShakeParameters(shakeParams);
        currentScreenShakeParameters = running;
        currentScreenShakeElapsedTime = 0f;
        currentScreenShakeMagnitude = running.magnitude;
        var home = transform.LocalPosition;
        float phase = PlayfieldRandom.Range(0, 2) * MathF.PI;

        QRXGenericTweener? tween = null;
        tween = new QRXGenericTweener((_, _) =>
        {
            if (!this) return;
            currentScreenShakeElapsedTime += Time.DeltaTime;
            float decay = running.duration > 0f ? QRXTweenerBase.EaseValue(running.decayEasing, MathUtil.Clamp01(currentScreenShakeElapsedTime / running.duration)) : 1f;
            currentScreenShakeMagnitude = shakeParams.magnitude * (1f - decay);
            float x = home.X + MathF.Sin(phase + currentScreenShakeElapsedTime * MathF.PI * running.frequency) * currentScreenShakeMagnitude;
            transform.LocalPosition = new Vector3(x, home.Y, home.Z);
        }, shakeParams.duration, 0f, TweenEasing.Linear, () =>
        {
            if (!this) return;
            transform.LocalPosition = home;
            if (ReferenceEquals(currentScreenShakeTween, tween)) ClearShake();
            onComplete?.Invoke();
        }, PlayStyle.Once);
        currentScreenShakeTween = tween;
        tween.Start();
    }

    /// <summary>Ends the running shake at once with its completion, without moving it to its end.</summary>
    public void CancelCurrentScreenShake()
    {
        var tween = currentScreenShakeTween;
        if (tween is null) return;
        tween.Remove(false, true);
        ClearShake();
    }

    private void ClearShake()
    {
        currentScreenShakeTween = null;
        currentScreenShakeParameters = null;
        currentScreenShakeElapsedTime = 0f;
        currentScreenShakeMagnitude = 0f;
    }
}
