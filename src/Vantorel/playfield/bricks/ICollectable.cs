namespace Vantorel.Game.Playfield;

/// <summary>Bricks a ball collects by passing through them.</summary>
public interface ICollectable
{
    void Collect(CollectParameters parameters);
}
