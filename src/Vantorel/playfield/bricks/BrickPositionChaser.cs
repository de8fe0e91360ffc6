using System.Numerics;
using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>Keeps a brick's object at its stage-state position and its visibility in step with it.</summary>
public partial class BrickPositionChaser : MonoBehaviour
{
    public VTLVector2Conduit? positionConduit;
    public event Action? onMove;
    public Func<VTLVector2, bool>? visibilityTester;
    public BrickVizTemplate? brickVizTemplate;

    /// <summary>Adds a chaser to the brick's object, binds it and places the object at once.</summary>
    public static BrickPositionChaser Attach(GameObject targetBrick, VTLVector2Conduit positionConduit, Func<VTLVector2, bool>? visibilityTester)
    {
        var chaser = targetBrick.AddComponent<BrickPositionChaser>();
        chaser.positionConduit = positionConduit;
        chaser.visibilityTester = visibilityTester;
        chaser.brickVizTemplate = targetBrick.GetComponent<BrickVizTemplate>();
        chaser.UpdatePosition();
        return chaser;
    }

    protected override void Update() => UpdatePosition();

    /// <summary>Moves the object to the entity's position when it differs, then sets the visibility and raises <see cref="onMove"/>.</summary>
    public void UpdatePosition()
    {
        if (positionConduit is null) return;
        var p = positionConduit.Get();
        var target = new Vector3(p.x, p.y, 0f);
        if (Vector3.DistanceSquared(target, transform.Position) < 9.99999944e-11f) return;
        transform.Position = target;
        if (brickVizTemplate is not null && visibilityTester is not null) brickVizTemplate.SetVisible(visibilityTester(p));
        onMove?.Invoke();
    }
}
