using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>Deactivates its own object after every frame's updates.</summary>
public class SetThisSceneObjectInactive : MonoBehaviour
{
    protected override void LateUpdate() => gameObject.SetActive(false);
}
