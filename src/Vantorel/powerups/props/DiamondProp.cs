/*
 * Lets a ball collect a diamond once: Collect shuts off the colliders, starts a separate rising
 * effect and destroys the prop in the same call.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>A diamond a ball collects by passing through: a diamond effect rises from it and it goes.</summary>
public sealed class DiamondProp : MonoBehaviour, ICollectable
{
    public BrickController? controller;
    public Collider2D? collider;
    public PropAnimator? animator;
    public DiamondEntity? diamondEntityPrefab;

    [NonSerialized] private bool collected;

    protected override void Start()
    {
        controller = GetComponent<BrickController>();
        if (controller is null) QRXLogger.LogError(nameof(DiamondProp) + ": no BrickController was found on " + gameObject.Name);
        if (animator is not null) animator.speed = 0.9f + 0.2f * PlayfieldRandom.Value();
    }

    public void Collect(CollectParameters parameters)
    {
        // Guards against a second contact, which would otherwise start another effect.
        if (collected) return;
        collected = true;
        controller ??= GetComponent<BrickController>();
        if (collider is not null && collider) collider.enabled = false;
        controller?.ToggleColliders(false);
        if (diamondEntityPrefab is not null)
        {
            // The effect hangs under the stage's effects parent, so it does not depend on this
            // prop, which is destroyed below.
            var diamond = DiamondEntity.Take(diamondEntityPrefab, transform.Position, PlayfieldServices.Stage?.EffectsParent);
            diamond.gameObject.SetActive(true);
            // Runs before DestroyThyself, so the effect receives the controller while its brick is
            // still in place.
            diamond.PlayEffect(controller);
        }
        if (controller is not null) controller.DestroyThyself();
        else Destroy(gameObject);
    }
}
