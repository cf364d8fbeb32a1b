namespace Stackway.Engine.Scenes;

/// <summary>
/// Templates looked up by a path such as "LiveOps/NoNetwork", for code that must make an object it does
/// not know how to build. The game registers them at start-up.
/// </summary>
public static class Loadables
{
    private static Dictionary<string, Template> ByPath => ByPathSlot.Value;
    private static readonly GameLocal<Dictionary<string, Template>> ByPathSlot = new(() => new(StringComparer.Ordinal));

    public static void Register(string path, Template template) => ByPath[path] = template;

    /// <summary>The template at <paramref name="path"/>, or null when none is registered.</summary>
    public static Template? Load(string? path) => path != null && ByPath.TryGetValue(path, out var t) ? t : null;

    /// <summary>An instance of the template at <paramref name="path"/> under <paramref name="parent"/>, or null.</summary>
    public static GameObject? Instantiate(string? path, Transform? parent = null) => Load(path)?.Instantiate(parent);
}
