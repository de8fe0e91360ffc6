/*
 * Plays a particle template under the interface root and reports completion once. The constructor
 * loads the asset, StartSequence instantiates it and starts the time-out, and DoUpdate polls the
 * particles. Natural end, time-out and cancel all meet in Cleanup, which releases the asset and
 * the instance.
 */
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// A particle celebration: the template is instantiated, its first particle system played with its children, and
/// the step ends when those particles have died out or after 12 s. A sequence serves one showing.
/// </summary>
public class HNZWinningSequenceParticles : HNZWinningSequenceBase
{
    public const float TIME_OUT = 12f;

    private QRXAsset<GameObject>? prefabParticleSystem;
    private GameObject? instantiatedParticles;
    private ParticleSystem? particleSystemToCheck;

    public GameObject? particles => instantiatedParticles;

    public HNZWinningSequenceParticles(QRXStringBackedSceneObjectAsset template)
    {
        if (template.IsSet()) prefabParticleSystem = QRXResourcesAssetLoader.LoadAsset<GameObject>(template.GetFixedPath(), true);
    }

    public override void StartSequence(Action onComplete)
    {
        // A second start while running would replace the callback and lose track of the first
        // instance.
        if (isRunning) return;
        base.StartSequence(onComplete);
        isRunning = true;
        if (prefabParticleSystem?.asset is { } template)
        {
            var parent = QRXUIManager.instance?.uiRoot;
            instantiatedParticles = EngineObject.Instantiate(template, parent, false);
            instantiatedParticles.SetActive(true);
            particleSystemToCheck = instantiatedParticles.GetComponentInChildren<ParticleSystem>(true);
            particleSystemToCheck?.Play(true);
        }
        // Started even without a template, since the timer is then what ends the step.
        StartAnimationTimer(TIME_OUT);
    }

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        // IsAlive(true) counts child systems too, so the step waits for the last of them.
        if (!isRunning || particleSystemToCheck is null || !particleSystemToCheck || particleSystemToCheck.IsAlive(true)) return;
        Cleanup(true);
    }

    public override void CancelSequence(bool performCallback, bool immediate) => Cleanup(performCallback);

    public override void Cleanup(bool performCallback)
    {
        // The base clears the callback before invoking it, so a repeated Cleanup cannot report
        // twice; the callback runs before the instance is destroyed below.
        base.Cleanup(performCallback);
        prefabParticleSystem.UnloadSafely();
        prefabParticleSystem = null;
        if (instantiatedParticles) EngineObject.Destroy(instantiatedParticles!);
        instantiatedParticles = null;
        particleSystemToCheck = null;
    }
}
