using Vantorel.Engine;

namespace Vantorel.Game.Playfield;

/// <summary>
/// Builders of the prop and effect components a brick kind's template names (<see cref="BrickVizTemplateData.components"/>),
/// registered by the areas that own them. A builder adds its component (and the pictures it draws) to the template
/// object once the brick visuals are built. A name no area has registered adds nothing.
/// </summary>
public static class BrickComponentBuilders
{
    private static readonly Dictionary<string, Action<GameObject, BrickVizTemplateData>> builders = new(StringComparer.Ordinal);

    public static void Register(string componentName, Action<GameObject, BrickVizTemplateData> build)
    {
        lock (builders) builders[componentName] = build;
    }

    public static bool IsRegistered(string componentName)
    {
        lock (builders) return builders.ContainsKey(componentName);
    }

    /// <summary>Runs the builder of every component the kind names, in the kind's order.</summary>
    public static void AddTo(GameObject template, BrickVizTemplateData data)
    {
        foreach (var name in data.components)
        {
            Action<GameObject, BrickVizTemplateData>? build;
            lock (builders) builders.TryGetValue(name, out build);
            build?.Invoke(template, data);
        }
    }
}
