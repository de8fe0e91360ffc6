using System.Reflection;

namespace Vantorel.Engine;

/// <summary>
/// What the engine works out once per component type by reflection (the fields a copy takes and how, which per-frame
/// callbacks a behaviour overrides), worked out ahead for every component type of an assembly. Those tables are
/// process-wide and guarded, so this may run on any thread beside a world: a launch runs it beside the window, so that
/// the first copies of the game's templates behind the loading screen find their types' tables made.
/// </summary>
public static class ComponentTypes
{
    public static void Prepare(Assembly assembly)
    {
        Type[] types;
        try { types = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { types = e.Types.OfType<Type>().ToArray(); }
        foreach (var type in types)
        {
            if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) continue;
            ObjectCloner.Prepare(type);
            if (typeof(Behaviour).IsAssignableFrom(type)) BehaviourInfo.Of(type);
        }
    }
}
