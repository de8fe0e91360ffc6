using System.Numerics;

namespace Vantorel.Engine.Tests.Drawing;

public sealed class ParticleSystemTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void ACopyOfATemplateSystem_EmitsAndLetsItsParticlesDie()
    {
        var template = new GameObject("sparks");
        var system = template.AddComponent<ParticleSystem>();
        system.playOnAwake = false;
        system.startLifetime = 0.1f;
        var copy = EngineObject.Instantiate(system, new Vector3(2, 3, 0), Quaternion.Identity);

        copy.Emit(3);
        Assert.Equal(3, copy.particleCount);
        Assert.Equal(new Vector3(2, 3, 0), copy.Particles[0].position);
        host.StepFrames(10, 0.02);
        Assert.Equal(0, copy.particleCount);
    }
}
