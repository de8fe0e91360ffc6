namespace Vantorel.Engine;

/// <summary>Named drawing layers, drawn in the order they were declared ("Default" first).</summary>
public static class SortingLayer
{
    private static readonly List<string> names = new() { "Default" };

    /// <summary>Declares layers in drawing order (later ones in front); known names keep their place.</summary>
    public static void Declare(params string[] layerNames)
    {
        lock (names)
            foreach (var n in layerNames)
                if (!names.Contains(n)) names.Add(n);
    }

    public static int GetLayerValueFromName(string name)
    {
        lock (names)
        {
            int i = names.IndexOf(name);
            if (i < 0) { names.Add(name); i = names.Count - 1; }
            return i;
        }
    }
}
