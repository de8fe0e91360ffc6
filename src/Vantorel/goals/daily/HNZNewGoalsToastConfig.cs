using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Standard;

namespace Vantorel.Goals;

/// <summary>The new-goals toast: its text and the goals button's check mark the toast's check mark flies onto.</summary>
public sealed class HNZNewGoalsToastConfig : HNZToastBaseConfig
{
    public Transform? targetGoalsIcon;

    public HNZNewGoalsToastConfig(string argText, Transform? argTargetIcon, QRXAsset<Texture>? argIcon, float argShowDuration,
        Action? argTappedCB, Action? argDismissedCB, Action? argShowingCB, bool argUnderlineIfTappable)
        : base(argText, argIcon, argShowDuration, argTappedCB, argDismissedCB, argUnderlineIfTappable, argShowingCB)
        => targetGoalsIcon = argTargetIcon;
}
