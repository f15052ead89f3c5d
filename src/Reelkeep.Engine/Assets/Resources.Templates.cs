namespace Reelkeep.Engine;

/// <summary>Templates built in code, registered under an asset path, and the way back from an object to its path.</summary>
public static partial class Resources
{
    private static readonly Dictionary<string, SceneObject> TemplateTable = new(StringComparer.Ordinal);
    private static readonly Dictionary<SceneObject, string> TemplatePaths = new(ReferenceEqualityComparer.Instance);

    /// <summary>Registers a template built in code (see <see cref="SceneObject.CreateTemplate"/>) under an asset path.</summary>
    public static void RegisterTemplate(string path, SceneObject template)
    {
        string p = Normalize(path);
        if (TemplateTable.TryGetValue(p, out var old))
        {
            TemplatePaths.Remove(old);
        }

        TemplateTable[p] = template;
        TemplatePaths[template] = p;
    }

    public static SceneObject? LoadTemplate(string path) =>
        TemplateTable.TryGetValue(Normalize(path), out var t) && !t.IsDestroyed ? t : null;

    /// <summary>The component of type T on the root of the template at <paramref name="path"/>.</summary>
    public static T? LoadTemplate<T>(string path)
        where T : Component => LoadTemplate(path)?.GetComponent<T>();

    /// <summary>The asset path of an asset, sprite, template or template component; null if it has none.</summary>
    public static string? PathOf(object value) => value switch
    {
        DataAsset a => a.AssetPath.Length > 0 ? a.AssetPath : null,
        Sprite s => s.Path,
        AudioClip c => c.Path,
        SceneObject o => TemplatePaths.TryGetValue(o, out var p) ? p : null,
        Component c when c.SceneObject.Transform.Parent == null => TemplatePaths.TryGetValue(c.SceneObject, out var p) ? p : null,
        _ => null,
    };
}
