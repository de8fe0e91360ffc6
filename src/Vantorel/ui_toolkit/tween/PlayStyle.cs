namespace Vantorel.UI;

/// <summary>What a tweener does when its factor leaves 0..1.</summary>
public enum PlayStyle
{
    Once = 0,
    Loop = 1,
    PingPong = 2,
    PingPongOnce = 3,
}
