using Vantorel.Engine;
using Vantorel.Game.Playfield;

namespace Vantorel.Game.Powerups;

/// <summary>Freezes the bricks it hits (a burning one is put out instead).</summary>
public sealed class IceBall : SpecialBall
{
    public float triggerPercentage = 1f;
    public GameObject? ballEffectPrefab;
    public IceEffect? iceEffectPrefab;

    public void Initialize(GameObject? argBallEffectPrefab, IceEffect? argIceEffectPrefab, float argTriggerPercentage)
    {
        ballEffectPrefab = argBallEffectPrefab;
        iceEffectPrefab = argIceEffectPrefab;
        triggerPercentage = argTriggerPercentage;
    }

    /// <summary>Brick hits before the component started are not seen.</summary>
    protected override void Start()
    {
        HookBallWithVisual("No Ball Found for IceBall", ballEffectPrefab);
    }

    protected override void HitBrick(BrickController brick)
    {
        if (brick.conditionsConduit?.Get().isFreezing ?? false) return;
        if (!Roll(triggerPercentage) || iceEffectPrefab is null) return;
        var ice = Instantiate(iceEffectPrefab, PlayfieldServices.Stage?.EffectsParent);
        ice.transform.Position = brick.transform.Position;
        ice.gameObject.SetActive(true);
        ice.target = brick;
        ice.Attach(brick);
    }

    /// <summary>An ice ball's visual has no trail: a teleport changes nothing.</summary>
    public override void OnTeleport() { }
}
