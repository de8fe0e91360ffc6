namespace Vantorel.UI;

/// <summary>A tweener that exposes the object it animates.</summary>
public interface QRXITargetTweener<TweenTargetType>
{
    TweenTargetType? target { get; }
}
