using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>Destroys its own object when it starts (a placeholder kept out of the built scene).</summary>
public class DestroyThisSceneObject : MonoBehaviour
{
    protected override void Start() => Destroy(gameObject);
}
