/*
 * Maps case-sensitive keys to templates, which the static Templates class and the asset store look
 * up, and builds object trees from them on request.
 */
namespace Tovik.Engine;

/// <summary>The templates of one engine run, by key.</summary>
public sealed class TemplateRegistry
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public Template Register(string key, Func<SceneObject> build)
    {
        ArgumentNullException.ThrowIfNull(build);
        var template = new Template(key, build);
        // A repeated key replaces the earlier template without an error.
        _templates[key] = template;
        return template;
    }

    public Template? Find(string key) => _templates.GetValueOrDefault(key);

    public SceneObject Instantiate(string key, Transform? parent = null) =>
        (Find(key) ?? throw new KeyNotFoundException($"No template is registered under '{key}'.")).Instantiate(parent);
}
