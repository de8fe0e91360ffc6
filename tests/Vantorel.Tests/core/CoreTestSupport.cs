using Vantorel.Ads;
using Vantorel.Core;
using Vantorel.Engine;
using Vantorel.Platform;

namespace Vantorel.Tests.Core;

/// <summary>
/// A fresh world for each test of the core: a headless host, the platform stand-ins at their desktop answers,
/// no ad parameters, empty caches and run records, and a clock the test moves.
/// </summary>
public abstract class CoreTestBase : IDisposable
{
    private readonly TestWorld world;
    protected readonly HeadlessHost host;
    protected DateTime now = new(2025, 3, 5, 10, 0, 0, DateTimeKind.Local); // a Wednesday

    protected CoreTestBase(int width = 540, int height = 960, float dpi = 160f)
    {
        world = TestWorld.Create(width, height, dpi).WithFreshPlatform().Build();
        host = world.Host;
        QRXDateTime.SetClock(() => now);
    }

    protected void SetAdParams(params (string key, string value)[] parameters)
        => QRXAdParamsProvider.instance.SetAdParams(parameters.ToDictionary(p => p.key, p => p.value));

    protected bool Logged(string fragment) => host.Logged(fragment);

    public virtual void Dispose()
    {
        QRXDateTime.SetClock(null);
        world.Dispose();
    }
}
