using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Screens;

/// <summary>Keeps its rotation at the target's plus an offset.</summary>
public class FollowRotation : MonoBehaviour
{
    public Vector3 offset;
    public Transform? target;

    protected override void Update()
    {
        if (target is not null && target) transform.LocalEulerAngles = target.LocalEulerAngles + offset;
    }
}
