namespace Vantorel.Game.Playfield;

/// <summary>The visual reaction of a brick to a ball hit.</summary>
public interface IBrickViz
{
    void DoEffect(EffectParameters effectInfo);
}
