/*
 * Checks that the wave component builds its material from its shader on first read and returns
 * that same object afterwards, and that a component without a shader gives null.
 */
using Keel.Engine;
using Keel.Host.Effects;

namespace Keel.Host.Tests.Effects;

public sealed class CEWaterWaveTests : HostStateTest
{
    [Fact]
    public void The_ripple_makes_its_material_once_from_its_shader_and_none_without_one()
    {
        var camera = new GameObject("camera");
        camera.AddComponent<Keel.Engine.Camera>();
        var wave = camera.AddComponent<CEWaterWave>();
        var material = wave.material;
        Assert.NotNull(material);
        Assert.Equal(BuiltinShaders.WaterWave, material.Shader.Name);
        Assert.Same(material, wave.material);
        var bare = camera.AddComponent<CEWaterWave>();
        // Cleared before material is first read, so no material has been built yet.
        bare.shader = null;
        Assert.Null(bare.material);
    }
}
