using System.Text.Json;
using Keel.Engine;

namespace Keel.Pack.Bundles;

/// <summary>
/// Bakes the navigation mesh of a scene asset from its colliders, in an engine of its own, for the
/// scene's bundle to carry beside the scene (<see cref="NavMesh.AssetNameOf"/>).
/// </summary>
public static class SceneNavigation
{
    /// <summary>The baked mesh as a text asset, or null when the scene has no colliders.</summary>
    public static AssetSource? Bake(AssetSource scene, NavMeshBakeSettings? settings = null)
    {
        var previous = Keel.Engine.Engine.HasCurrent ? Keel.Engine.Engine.Current : null;
        try
        {
            var scratch = new Keel.Engine.Engine();
            using (var document = JsonDocument.Parse(scene.Data, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }))
            {
                if (document.RootElement.ValueKind != JsonValueKind.Array) return null;
                foreach (var root in document.RootElement.EnumerateArray())
                    if (ObjectTemplateFormat.Read(root.GetRawText(), SerializerRegistry.Shared, scene.Name) is { } template)
                        EngineObject.Instantiate(template);
            }
            var bounds = Bounds.Empty;
            var any = false;
            foreach (var root in scratch.Objects.Roots)
                foreach (var collider in root.GetComponentsInChildren<Collider>())
                {
                    if (collider.IsTrigger) continue;
                    var box = collider.WorldBounds;
                    bounds.Encapsulate(box);
                    any = true;
                }
            if (!any) return null;
            var mesh = NavMeshBaker.Bake(scratch.Physics, bounds.Expanded(0.5f), settings ?? new NavMeshBakeSettings());
            return new AssetSource(NavMesh.AssetNameOf(scene.Name), AssetKind.Text, mesh.ToBytes());
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }
}
