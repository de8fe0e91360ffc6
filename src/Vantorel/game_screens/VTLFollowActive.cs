using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>Marks a row of a <see cref="VTLStackPanel"/> that is shown exactly while the source object is (an element the code hides or shows).</summary>
public class VTLFollowActive : MonoBehaviour
{
    public GameObject? source;
}
