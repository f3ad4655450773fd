/*
 * Draws one sprite as a four-vertex quad. Setting the sprite or colour only marks the quad stale;
 * CollectDraws rebuilds it when next called with a sprite set, then queues it with the sprite's
 * texture. Placement comes from the world matrix, so moving the object needs no rebuild.
 */
using System.Numerics;

namespace Keel.Engine;

/// <summary>
/// Shows a sprite as a flat quad in the world, facing the object's -z (towards a camera that looks
/// along +z), tinted by <see cref="Color"/>. Draws with the unlit transparent shader unless given a material.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>
    /// Shared by renderers without a material of their own; tint lives in the vertices, so they
    /// need no separate copies.
    /// </summary>
    private static Material? _defaultMaterial;
    private Sprite? _sprite;
    private Color _color = Color.White;
    private Mesh? _quad;
    private bool _quadStale = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            _sprite = value;
            _quadStale = true;
        }
    }

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            _quadStale = true;
        }
    }

    public override void CollectDraws(Camera camera, DrawList list)
    {
        if (_sprite is not { } sprite) return;
        var material = SharedMaterial ?? (_defaultMaterial ??= new Material(BuiltinShaders.Get(BuiltinShaders.UnlitTransparent)) { Name = "Sprites-Default" });
        if (_quadStale || _quad is null) RebuildQuad(sprite);
        var world = Transform.LocalToWorldMatrix;
        list.Add(new DrawItem(_quad!, 0, material, world, SortingOrder, DepthFrom(camera, world.Translation)) { Texture = sprite.Texture });
    }

    private void RebuildQuad(Sprite sprite)
    {
        var size = sprite.Size;
        // Puts the pivot at the local origin: a 2 by 1 sprite with pivot (0.5, 0.5) spans (-1,
        // -0.5) to (1, 0.5).
        var min = -sprite.Pivot * size;
        var max = min + size;
        var texture = sprite.Texture;
        var r = sprite.Rect;
        Vector2 uv0 = new(r.X / texture.Width, r.Y / texture.Height), uv1 = new(r.XMax / texture.Width, r.YMax / texture.Height);
        _quad ??= new Mesh("Sprite");
        _quad.Vertices = [new(min.X, min.Y, 0f), new(min.X, max.Y, 0f), new(max.X, max.Y, 0f), new(max.X, min.Y, 0f)];
        _quad.Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ];
        _quad.Uv = [uv0, new(uv0.X, uv1.Y), uv1, new(uv1.X, uv0.Y)];
        _quad.Colors = [_color, _color, _color, _color];
        _quad.Triangles = [0, 1, 2, 0, 2, 3];
        _quadStale = false;
    }

    /// <summary>
    /// Drops the mesh reference so that the copy builds its own quad instead of rewriting one
    /// shared with its source.
    /// </summary>
    protected internal override void OnCopied(CloneMap map)
    {
        base.OnCopied(map);
        _quad = null;
        _quadStale = true;
    }
}
