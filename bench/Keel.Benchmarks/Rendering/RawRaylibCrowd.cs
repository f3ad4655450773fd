/*
 * Draws a CrowdScene with direct Raylib calls, skinning on the GPU or the CPU. The constructor
 * needs an open window: it compiles the program, gives every character a writable mesh and fixes
 * the statics' meshes and matrices. Both public draws go through Draw, which refills _palette from
 * each character's bones and either sends it to the program or has SkinOnCpu rewrite that
 * character's mesh with it. Dispose has to run before the window closes.
 */
using System.Numerics;
using Keel.Engine;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlMesh = Raylib_cs.Mesh;

namespace Keel.Benchmarks.Rendering;

/// <summary>
/// The floor: the crowd drawn the most direct way, with Raylib calls on the same uploaded meshes
/// and the same GPU skinning program, and bone matrices computed straight from the bone
/// transforms. A CPU-skinned variant (SIMD matrix blends, vertex buffers re-sent every frame)
/// answers whether skinning belongs on the CPU here.
/// </summary>
internal sealed unsafe class RawRaylibCrowd : IDisposable
{
    private readonly CrowdScene _scene;
    private readonly RaylibMeshCache _meshes = new();
    private readonly Raylib_cs.Shader _shader;
    private readonly int _bonesLocation;
    private readonly int _skinnedLocation;
    private RlMaterial _material;
    /// <summary>
    /// Skinning matrices of the character being drawn, in the engine's space and overwritten for
    /// each one; _gpuPalette holds them converted to Raylib's.
    /// </summary>
    private readonly Matrix4x4[] _palette = new Matrix4x4[CrowdScene.BonesPerCharacter];
    private readonly Matrix4x4[] _gpuPalette = new Matrix4x4[CrowdScene.BonesPerCharacter];
    /// <summary>
    /// One mesh per character, as each holds that character's own skinned positions and normals.
    /// </summary>
    private readonly RlMesh[] _cpuMeshes;
    private readonly Matrix4x4[] _staticMatrices;
    private readonly RlMesh[] _staticMeshes;

    public RawRaylibCrowd(CrowdScene scene)
    {
        _scene = scene;
        _shader = Raylib.LoadShaderFromMemory(RaylibShaderSources.MeshVertex, RaylibShaderSources.CharacterFragment);
        _bonesLocation = Raylib.GetShaderLocation(_shader, "keelBones");
        _skinnedLocation = Raylib.GetShaderLocation(_shader, "keelSkinned");
        foreach (var (name, value) in new[] { ("_Color", Vector4.One), ("_MainTex_ST", new Vector4(1f, 1f, 0f, 0f)), ("_TransColor", Vector4.One) })
        {
            // A foreach variable is read-only and its address cannot be taken, so the value is
            // copied to a local first.
            var v = value;
            Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, name), &v, ShaderUniformDataType.Vec4);
        }
        var power = 1f;
        Raylib.SetShaderValue(_shader, Raylib.GetShaderLocation(_shader, "_FinalPower"), &power, ShaderUniformDataType.Float);
        _material = Raylib.LoadMaterialDefault();
        _material.Shader = _shader;

        // The result is dropped: asking here leaves any first-use work of the cache in setup, not
        // in a measured frame, where Draw asks again.
        _meshes.TryGet(scene.SkinnedMesh, 0, out _);
        _cpuMeshes = new RlMesh[scene.SkinnedRenderers.Count];
        for (var i = 0; i < _cpuMeshes.Length; i++) _cpuMeshes[i] = UploadDynamic(scene.SkinnedMesh);
        _staticMatrices = new Matrix4x4[scene.StaticRenderers.Count];
        _staticMeshes = new RlMesh[scene.StaticRenderers.Count];
        for (var i = 0; i < _staticMeshes.Length; i++)
        {
            var renderer = scene.StaticRenderers[i];
            _meshes.TryGet(renderer.GetComponent<MeshFilter>()!.SharedMesh!, 0, out _staticMeshes[i]);
            // Computed once, so a static moved after construction would still be drawn at its old
            // place.
            _staticMatrices[i] = RaylibSpace.Matrix(renderer.Transform.LocalToWorldMatrix);
        }
    }

    public void DrawGpuSkinned() => Draw(cpuSkinning: false);

    public void DrawCpuSkinned() => Draw(cpuSkinning: true);

    private void Draw(bool cpuSkinning)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RlColor(48, 77, 120, 255));
        var eye = _scene.Camera.Transform.Position;
        Raylib.BeginMode3D(new Camera3D
        {
            Position = RaylibSpace.Point(eye),
            Target = RaylibSpace.Point(eye + _scene.Camera.Transform.Forward),
            Up = RaylibSpace.Point(_scene.Camera.Transform.Up),
            FovY = _scene.Camera.FieldOfView,
            Projection = CameraProjection.Perspective,
        });
        _meshes.TryGet(_scene.SkinnedMesh, 0, out var skinned);
        var bindPoses = _scene.SkinnedMesh.BindPoses;
        var renderers = _scene.SkinnedRenderers;
        for (var c = 0; c < renderers.Count; c++)
        {
            var bones = renderers[c].Bones;
            // With row vectors the left matrix applies first: mesh space to bone space, then to
            // the world. For character 0, whose chain is straight, every product is just the move
            // to its root at x = -13.5.
            for (var b = 0; b < _palette.Length; b++) _palette[b] = bindPoses[b] * bones[b]!.LocalToWorldMatrix;
            if (cpuSkinning)
            {
                SkinOnCpu(_cpuMeshes[c]);
                SetSkinned(0);
                // The palette already carries vertices into the world, so the model matrix is the
                // identity here and in the GPU branch.
                Raylib.DrawMesh(_cpuMeshes[c], _material, Matrix4x4.Identity);
                continue;
            }
            for (var b = 0; b < _palette.Length; b++) _gpuPalette[b] = RaylibSpace.Matrix(_palette[b]);
            SetSkinned(1);
            // Uniform calls write to the program in use, so SetSkinned, which enables the shader,
            // has to come before this.
            fixed (Matrix4x4* palette = _gpuPalette) Rlgl.SetUniformMatrices(_bonesLocation, palette, _gpuPalette.Length);
            Raylib.DrawMesh(skinned, _material, Matrix4x4.Identity);
        }
        // The statics share the program but have no bones, so skinning is switched off after the
        // last character.
        SetSkinned(0);
        for (var i = 0; i < _staticMeshes.Length; i++) Raylib.DrawMesh(_staticMeshes[i], _material, _staticMatrices[i]);
        Raylib.EndMode3D();
        Raylib.EndDrawing();
    }

    private void SetSkinned(int on)
    {
        Rlgl.EnableShader(_shader.Id);
        Raylib.SetShaderValue(_shader, _skinnedLocation, &on, ShaderUniformDataType.Int);
    }

    /// <summary>Blends each vertex's bone matrices (SIMD through System.Numerics) and sends positions and normals again.</summary>
    private void SkinOnCpu(RlMesh gpu)
    {
        var mesh = _scene.SkinnedMesh;
        var vertices = mesh.Vertices;
        var normals = mesh.Normals;
        var weights = mesh.BoneWeights;
        var positions = gpu.Vertices;
        var outNormals = gpu.Normals;
        for (var i = 0; i < vertices.Length; i++)
        {
            var w = weights[i];
            // Only the first two influences are blended, which is enough for the weights
            // CrowdScene builds. Draw must have filled _palette for this same character.
            var skin = _palette[w.BoneIndex0] * w.Weight0 + _palette[w.BoneIndex1] * w.Weight1;
            // Skinning happens in the engine's space and the result is converted afterwards,
            // whereas the GPU path converts the matrices instead.
            var p = RaylibSpace.Point(Vector3.Transform(vertices[i], skin));
            var n = RaylibSpace.Point(Vector3.TransformNormal(normals[i], skin));
            positions[i * 3] = p.X;
            positions[i * 3 + 1] = p.Y;
            positions[i * 3 + 2] = p.Z;
            outNormals[i * 3] = n.X;
            outNormals[i * 3 + 1] = n.Y;
            outNormals[i * 3 + 2] = n.Z;
        }
        // The size is in bytes: three floats, or 12 bytes, a vertex.
        var size = vertices.Length * 3 * sizeof(float);
        Raylib.UpdateMeshBuffer(gpu, 0, positions, size, 0);
        // Raylib keeps positions in a mesh's buffer 0 and normals in buffer 2.
        Raylib.UpdateMeshBuffer(gpu, 2, outNormals, size, 0);
    }

    /// <summary>
    /// Makes a mesh whose positions and normals are left for SkinOnCpu to write before each draw.
    /// The arrays come from Raylib's allocator because UnloadMesh frees them with it. Indices are
    /// 16-bit, so the mesh may have at most 65,536 vertices.
    /// </summary>
    private static RlMesh UploadDynamic(Keel.Engine.Mesh mesh)
    {
        var count = mesh.VertexCount;
        var triangles = mesh.Triangles;
        var gpu = new RlMesh
        {
            VertexCount = count,
            TriangleCount = triangles.Length / 3,
            Vertices = Raylib.New<float>((uint)(count * 3)),
            Normals = Raylib.New<float>((uint)(count * 3)),
            TexCoords = Raylib.New<float>((uint)(count * 2)),
            Colors = Raylib.New<byte>((uint)(count * 4)),
            Indices = Raylib.New<ushort>((uint)triangles.Length),
        };
        // White vertex colours leave the material's colour unchanged where the two are multiplied.
        for (var i = 0; i < count * 4; i++) gpu.Colors[i] = 255;
        var indices = new Span<ushort>(gpu.Indices, triangles.Length);
        for (var i = 0; i < triangles.Length; i += 3)
            RaylibSpace.Triangle(triangles[i], triangles[i + 1], triangles[i + 2], indices[i..]);
        // True asks for buffers meant to be updated often, as these are every CPU-skinned frame.
        Raylib.UploadMesh(ref gpu, true);
        return gpu;
    }

    public void Dispose()
    {
        foreach (var mesh in _cpuMeshes) Raylib.UnloadMesh(mesh);
        _meshes.Dispose();
        Raylib.UnloadShader(_shader);
        // Only the maps array is freed, since UnloadMaterial would also unload the shader, which
        // is already gone by now.
        Raylib.MemFree(_material.Maps);
    }
}
