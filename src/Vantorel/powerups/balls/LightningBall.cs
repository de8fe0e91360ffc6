/*
 * Hooks the ball in Initialize; from then on a hit on a live brick may send one bolt to a randomly
 * picked visible brick.
 */
using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>Sends a bolt of 1 from every brick it hits to another visible brick.</summary>
public sealed class LightningBall : SpecialBall
{
    public const int BoltDamage = 1;
    public float triggerPercentage = 1f;
    public GameObject? ballEffectPrefab;
    public LightningEffect? lightningEffectPrefab;

    public void Initialize(GameObject? argBallEffectPrefab, LightningEffect? argLightningEffectPrefab, float argTriggerPercentage)
    {
        ballEffectPrefab = argBallEffectPrefab;
        lightningEffectPrefab = argLightningEffectPrefab;
        triggerPercentage = argTriggerPercentage;
        // The field must be set before this call, which copies it as the ball's visual.
        HookBallWithVisual("No Ball Found for LightningBall", ballEffectPrefab);
    }

    protected override void HitBrick(BrickController brick)
    {
        // The roll comes first, so a positive chance uses up a random number even without a bolt
        // template.
        if (!Roll(triggerPercentage) || lightningEffectPrefab is null) return;
        var stage = StageController.Instance;
        if (stage is null) return;
        var candidates = stage.GetAllVisibleBricks().Where(b => LightningBrickPowerup.IsValidTarget(b, brick)).ToList();
        // With no other valid brick the hit ends here, before a bolt is created or an index drawn.
        if (candidates.Count == 0) return;
        var bolt = Instantiate(lightningEffectPrefab, brick.transform.Position, System.Numerics.Quaternion.Identity, stage.EffectsParent);
        bolt.gameObject.SetActive(true);
        bolt.damageAmount = BoltDamage;
        bolt.target = candidates[PlayfieldRandom.Range(0, candidates.Count)];
        bolt.PlayEffect(brick);
    }
}
