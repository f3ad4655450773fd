/*
 * Checks that a material falls back to its shader's values until one is set on it, and that a
 * renderer swaps a shared material for a private copy on first access. The first test uses a lone
 * material, the second renderers and an instantiated object. xUnit builds the class anew per test,
 * so each starts with a fresh engine.
 */
using System.Numerics;

namespace Keel.Engine.Tests.Rendering;

public class MaterialTests
{
    private readonly Engine _engine = new();

    [Fact]
    public void Properties_read_as_the_shaders_defaults_until_set_and_only_the_shaders_count_as_had()
    {
        var shader = Shader.Find(BuiltinShaders.Character)!;
        var material = new Material(shader);
        Assert.Equal("MatCap/Bumped/Textured Add", material.Shader.Name);
        Assert.Equal(1f, material.GetFloat("_FinalPower"));
        Assert.True(material.HasProperty("_CutOff") && material.HasProperty("_TransColor") && material.HasProperty("_Color"));
        Assert.False(material.HasProperty("_TintColor"));

        material.SetFloat("_FinalPower", 1.5f);
        material.SetColor("_TransColor", Color.Red);
        material.MainTextureOffset = new Vector2(0.25f, 0.5f);
        Assert.Equal(1.5f, material.GetFloat("_FinalPower"));
        Assert.Equal(Color.Red, material.GetColor("_TransColor"));
        // Scale sits in x and y and offset in z and w, so the untouched scale reads 1, 1 ahead of
        // the offset.
        Assert.Equal(new Vector4(1f, 1f, 0.25f, 0.5f), material.GetVector("_MainTex_ST"));

        Assert.Equal(2000, material.RenderQueue);
        material.RenderQueue = 3005;
        Assert.Equal(3005, material.RenderQueue);
        // Setting -1 drops the override, so the queue comes from the shader again.
        material.RenderQueue = -1;
        Assert.Equal(2000, material.RenderQueue);

        Assert.Null(Shader.Find("No/Such"));
        Assert.True(Shader.Find("Hidden/MobileBloom")!.IsSupported);
        Assert.True(Shader.Find("Effect/Tint")!.HasProperty("_TintColor"));
    }

    [Fact]
    public void A_renderers_own_materials_are_copied_once_and_leave_the_shared_ones_alone()
    {
        var shared = new Material("body_01", Color.White, BuiltinShaders.Character);
        var a = new GameObject("a").AddComponent<MeshRenderer>();
        var b = new GameObject("b").AddComponent<MeshRenderer>();
        a.SharedMaterials = [shared];
        b.SharedMaterials = [shared];

        // Reading Material makes the copy and puts it in the renderer's slot, so both properties
        // return it from then on.
        var own = a.Material!;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        own.SetFloat("_FinalPower", 2f);
        Assert.Equal(1f, shared.GetFloat("_FinalPower"));
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(shared.Shader, own.Shader);

        var copy = EngineObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        // Instantiating shares the already private material by reference; the new renderer copies
        // it only when its own Material is read.
        Assert.Same(own, copy.SharedMaterial);
        Assert.NotSame(own, copy.Material);
    }
}
