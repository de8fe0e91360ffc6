using Vantorel.Core;
using Vantorel.Engine;

namespace Vantorel;

/// <summary>Steps the scene's managers every frame (the scene has no application manager).</summary>
public sealed class WeeklyEventSceneDriver : MonoBehaviour
{
    public Action<QRXTimeVals>? step;
    protected override void Update() => step?.Invoke(QRXTimeVals.FromFrame(Time.UnscaledDeltaTime));
}
