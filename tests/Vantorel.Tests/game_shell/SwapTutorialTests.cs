/*
 * Tests the swap hint's fades and pulse on a small scene built by hand in the constructor: a root
 * holding an arrow and a text. Fades move when Tween steps the tween manager, while the pulse
 * follows the host's running time, so each test steps the clock its subject needs. The root starts
 * inactive and each test calls Init itself, because one checks the hint before it.
 */
using System.Numerics;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Game.Shell;
using Vantorel.UI;

namespace Vantorel.Tests.GameShell;

public sealed class SwapTutorialTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly QRXTweenManager tweens;
    private readonly OrbalonSwapTutorialController hint;
    private readonly SpriteRenderer arrow;
    private readonly WorldText text;

    public SwapTutorialTests()
    {
        tweens = new GameObject("managers").AddComponent<QRXTweenManager>();
        var root = new GameObject("SwapHint");
        hint = root.AddComponent<OrbalonSwapTutorialController>();
        var arrowObject = new GameObject("Arrow");
        arrowObject.transform.SetParent(root.transform, false);
        arrowObject.transform.LocalPosition = new Vector3(1f, 2f, 0f);
        arrow = hint.arrowSpriteRenderer = arrowObject.AddComponent<SpriteRenderer>();
        var textObject = new GameObject("Text");
        textObject.transform.SetParent(root.transform, false);
        text = hint.instructionText = textObject.AddComponent<WorldText>();
        root.SetActive(false);
    }

    public void Dispose() => host.Dispose();

    private void Tween(float seconds)
    {
        // Steps are a fixed 0.05 s, so 0.15 s takes three. The small tolerance keeps rounding in
        // the summed float from adding a further step.
        for (float t = 0; t < seconds - 1e-4f; t += 0.05f) tweens.DoUpdate(new QRXTimeVals(0.05f, 0.05f));
    }

    [Fact]
    public void HideDuringTheFadeIn_StopsIt_AndFadesOutFromFullOpacity()
    {
        hint.Init();
        hint.Show(true);
        Assert.True(hint.gameObject.ActiveSelf);
        Assert.Equal(0f, hint.Opacity);
        Tween(0.15f + 0.25f); // half-way through the fade-in
        Assert.InRange(hint.Opacity, 0.3f, 0.7f);

        float partial = hint.Opacity;
        hint.Hide(true);
        Assert.Equal(1f, hint.Opacity); // from 1 − 0, not from where the fade-in stood
        Assert.NotEqual(partial, hint.Opacity);
        Tween(0.1f);
        Assert.InRange(hint.Opacity, 0.3f, 0.8f);
        Tween(0.3f);
        Assert.False(hint.gameObject.ActiveSelf);
        Assert.Equal(text.color.A, arrow.color.A);
    }

    [Fact]
    public void ShowTwice_AndHideWhenHidden_ChangeNothing()
    {
        hint.Init();
        hint.Hide(false);
        Assert.False(hint.gameObject.ActiveSelf);
        hint.Show(false);
        Assert.Equal(1f, hint.Opacity);
        // A mark that a finished show would not leave, so a fade restarted by the second Show
        // would overwrite it within the second that follows.
        arrow.color = arrow.color with { A = 0.4f };
        hint.Show(true);
        Assert.Equal(0.4f, arrow.color.A);
        Tween(1f);
        Assert.Equal(0.4f, arrow.color.A);
    }

    [Fact]
    public void ThePulse_BobsTheArrowAndScalesTheText_OnlyOnceInitialised()
    {
        hint.gameObject.SetActive(true);
        host.StepSeconds(0.3f);
        hint.UpdateSwapTutorialPulseAnimation();
        Assert.Equal(new Vector3(1f, 2f, 0f), arrow.transform.LocalPosition);
        Assert.Equal(Vector3.One, text.transform.LocalScale);

        hint.Init();
        hint.Show(false);
        hint.UpdateSwapTutorialPulseAnimation();
        // The pulse is a sine with a 1.2 s period. At t = 0.3, a quarter period, s is 1, so the
        // arrow stands at 2.15 and the text at scale 1.007.
        float t = host.Runtime.Time.Time;
        float s = MathF.Sin((t % 1.2f) / 1.2f * 2f * MathF.PI);
        Assert.Equal(2f + 0.15f * s, arrow.transform.LocalPosition.Y, 4);
        Assert.Equal(1f + 0.007f * s, text.transform.LocalScale.X, 5);
        // At s = 0 the expected pose equals the resting one, and the checks above would prove
        // nothing.
        Assert.NotEqual(0f, s, 2);
    }
}
