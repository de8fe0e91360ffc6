using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Engine.UI;
using Vantorel.UI;

namespace Vantorel.Standard;

/// <summary>
/// The framework's full-screen victory banner: a header and a sub-header each drawn in three layers (face, back,
/// shadow) in a golden or a blue style, with shine, particles, vignette and star decorations that a reduced
/// presentation turns off. The standard interface manager makes it; this game replaces that with nothing.
/// </summary>
public class HNZVictoryAnimation : MonoBehaviour, QRXIMultiLayoutUI, QRXIUpdatable
{
    public enum VictoryColor
    {
        Golden = 0,
        Blue = 1,
    }

    public AnimationClip? victoryAnimationClip;
    public Animation? victoryAnimation, iconAnimation;
    public bool shouldOverrideFontMaterialAndSize = true;
    public Material? goldenMaterial, goldenBackMaterial, blueMaterial, blueBackMaterial;
    public Text? headerLabel, headerShadowLabel, headerBackLabel;
    public Text? subheaderLabel, subheaderShadowLabel, subheaderBackLabel;
    public RectTransform? canvasSquare;
    public GameObject? particleParent, shineCircle, vignette;
    public RectTransform[] quadStars = Array.Empty<RectTransform>();

    public virtual void Init(QRXLayout currentLayout, QRXLayout supportedLayouts) { }
    public virtual void HandleLayoutChanged(QRXLayout layout) { }
    public void DoUpdate(QRXTimeVals timeVals) { }

    public virtual void SetHeaderText(string text, VictoryColor color, int maxFontSize, int minFontSize)
        => SetLayers(text, color, maxFontSize, minFontSize, headerLabel, headerBackLabel, headerShadowLabel);

    public virtual void SetSubheaderText(string text, VictoryColor color, int maxFontSize, int minFontSize)
        => SetLayers(text, color, maxFontSize, minFontSize, subheaderLabel, subheaderBackLabel, subheaderShadowLabel);

    private void SetLayers(string text, VictoryColor color, int max, int min, Text? face, Text? back, Text? shadow)
    {
        bool blue = color == VictoryColor.Blue;
        foreach (var (label, material) in new[] { (face, blue ? blueMaterial : goldenMaterial), (back, blue ? blueBackMaterial : goldenBackMaterial), (shadow, null) })
        {
            if (label is null || !label) continue;
            SetTextFontIfNeeded(label, max, min, material);
            label.text = text;
        }
    }

    /// <summary>Only when the banner overrides its fonts: the size range and size, and the material when one is given.</summary>
    public virtual void SetTextFontIfNeeded(Text label, int maxFontSize, int minFontSize, Material? material)
    {
        if (!shouldOverrideFontMaterialAndSize) return;
        label.fontSizeMax = maxFontSize;
        label.fontSizeMin = minFontSize;
        label.fontSize = maxFontSize;
        if (material is not null) label.material = material;
    }

    public void ShowForFullAnimations() => SetDecorations(true);

    /// <summary>The banner stands still at full size, without its decorations.</summary>
    public void ShowForReducedAnimations()
    {
        if (victoryAnimation) victoryAnimation!.playAutomatically = false;
        SetDecorations(false);
        foreach (var label in new[] { headerLabel, subheaderLabel })
            if (label && label!.transform.Parent is { } parent) parent.LocalScale = Vector3.One;
    }

    private void SetDecorations(bool on)
    {
        foreach (var decoration in new[] { shineCircle, particleParent, vignette }) if (decoration) decoration!.SetActive(on);
        foreach (var star in quadStars) if (star) star.gameObject.SetActive(on);
    }
}

/// <summary>An authored winning animation with its weight; it makes a new sequence for each showing.</summary>
public class HNZWinningAnimationBaseSO
{
    public int weight = 10;
    public virtual HNZWinningSequenceBase? GetSequenceForAnimation() => null;
}

/// <summary>A winning animation made of a particle template (fireworks with their sounds).</summary>
public class HNZWinningAnimationParticlesSO : HNZWinningAnimationBaseSO
{
    public QRXStringBackedSceneObjectAsset parentPrefab = new();
    public override HNZWinningSequenceBase? GetSequenceForAnimation() => new HNZWinningSequenceParticles(parentPrefab);
}

/// <summary>The authored list of winning animations.</summary>
public class HNZWinningAnimationsListSO
{
    public HNZWinningAnimationBaseSO[] winningAnimationBaseSos = Array.Empty<HNZWinningAnimationBaseSO>();
    public HNZWinningAnimationBaseSO[] WinningAnimationBaseSos => winningAnimationBaseSos;
}

/// <summary>One winning celebration as a step of a sequence queue; it ends by itself or at its time-out.</summary>
public abstract class HNZWinningSequenceBase : QRXISequence
{
    protected Action? delOnAnimationDone;
    protected QRXCountdownTimer? animTimer;
    public bool isRunning { get; protected set; }
    public virtual bool canBeSkipped { get; set; } = true;
    public virtual bool canBeAutoSkipped => true;

    public virtual void StartSequence(Action onComplete) => delOnAnimationDone = onComplete;
    public abstract void CancelSequence(bool performCallback, bool immediate);
    public void SkipSequence() { }
    public virtual void DoUpdate(QRXTimeVals timeVals) { }

    /// <summary>A time-out of that many seconds of game time that ends the step as a normal end.</summary>
    protected void StartAnimationTimer(float duration)
    {
        animTimer = new QRXCountdownTimer(duration, _ => Cleanup(true));
        animTimer.Start();
    }

    public virtual void Cleanup(bool performCallback)
    {
        isRunning = false;
        var done = delOnAnimationDone;
        delOnAnimationDone = null;
        animTimer?.Stop();
        animTimer = null;
        if (performCallback) done?.Invoke();
    }
}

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
        StartAnimationTimer(TIME_OUT);
    }

    public override void DoUpdate(QRXTimeVals timeVals)
    {
        if (!isRunning || particleSystemToCheck is null || !particleSystemToCheck || particleSystemToCheck.IsAlive(true)) return;
        Cleanup(true);
    }

    public override void CancelSequence(bool performCallback, bool immediate) => Cleanup(performCallback);

    public override void Cleanup(bool performCallback)
    {
        base.Cleanup(performCallback);
        prefabParticleSystem.UnloadSafely();
        prefabParticleSystem = null;
        if (instantiatedParticles) EngineObject.Destroy(instantiatedParticles!);
        instantiatedParticles = null;
        particleSystemToCheck = null;
    }
}

/// <summary>The fireworks' sounds: a random one of the standard fireworks sounds as particles die.</summary>
public class HNZWinningAnimationFireworksParticleAudio : QRXParticleAudioBase
{
    protected override void AssignAudioHooks()
        => onDeathSoundsHooks = HNZAudioManager.hnzInstance?.hnzAudioHooks?.winningAnimationFireworksSounds.ToArray<QRXAudioHook>() ?? Array.Empty<QRXAudioHook>();
}

/// <summary>The big fireworks' sounds.</summary>
public class HNZWinningAnimationBigFireworksParticleAudio : QRXParticleAudioBase
{
    protected override void AssignAudioHooks()
        => onDeathSoundsHooks = HNZAudioManager.hnzInstance?.hnzAudioHooks?.winningAnimationBigFireworksSounds.ToArray<QRXAudioHook>() ?? Array.Empty<QRXAudioHook>();
}
