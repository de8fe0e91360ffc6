namespace Vantorel.UI;

/// <summary>The shaping functions of a tweener's factor (the numbers are stored in configuration assets).</summary>
public enum TweenEasing
{
    Linear = 0,
    BackIn = 1,
    BackOut = 2,
    BackInOut = 3,
    CubeIn = 4,
    CubeOut = 5,
    CubeInOut = 6,
    ElasticIn = 7,
    ElasticOut = 8,
    ElasticInOut = 9,
    ExpoIn = 10,
    ExpoOut = 11,
    ExpoInOut = 12,
    QuadIn = 13,
    QuadOut = 14,
    QuadInOut = 15,
    SineIn = 16,
    SineOut = 17,
    SineInOut = 18,
    IOSEaseIn = 19,
    IOSEaseOut = 20,
    IOSEaseInOut = 21,
    QuarticIn = 22,
    QuarticOut = 23,
    QuarticInOut = 24,
    BounceIn = 25,
    BounceOut = 26,
    BounceInOut = 27,
}
