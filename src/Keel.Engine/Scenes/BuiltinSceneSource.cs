namespace Keel.Engine;

/// <summary>
/// Scenes shipped with the application as object templates among the built-in resources,
/// "scenes/&lt;name&gt;.json" (the character-creation stage): the template is instanced as the
/// scene. Such a scene has no navigation mesh.
/// </summary>
public sealed class BuiltinSceneSource(Engine engine) : ISceneSource
{
    public const string Folder = "scenes";

    public IScenePreparation? Prepare(string sceneName)
    {
        // Other sources' scenes are asked here too: look before loading, so they log nothing.
        if (sceneName.AsSpan().IndexOfAny("/\\.*?") >= 0) return null;
        var file = Path.Combine(engine.App.ResourcesPath, Folder, sceneName + BuiltinResources.TemplateExtension);
        return File.Exists(file) ? new Template(engine, Folder + "/" + sceneName) : null;
    }

    private sealed class Template(Engine engine, string path) : IScenePreparation
    {
        public float Advance() => 1f;

        public void Build()
        {
            engine.NavMesh = null;
            if (engine.Resources.LoadTemplate(path) is { } template) EngineObject.Instantiate(template);
        }
    }
}
