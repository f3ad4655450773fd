/*
 * Saves a particle system's settings, and its renderer's sorting order and first material, under
 * short keys and reads them back. ReadState mirrors WriteState, so a key must change in both.
 * Nearly every read passes the current value as its default, so a template need only hold what
 * differs. Live particles and the place in the cycle are not written.
 */
using System.Numerics;

namespace Keel.Engine;

// How a particle system and the material of its renderer are written in object templates.
public sealed partial class ParticleSystem
{
    public void WriteState(StateWriter writer)
    {
        writer.Write("duration", Duration);
        writer.Write("loop", Loop);
        writer.Write("playOnAwake", PlayOnAwake);
        writer.Write("lifetime", StartLifetime);
        writer.Write("speed", StartSpeed);
        writer.Write("size", StartSize);
        writer.Write("color", new Vector3(StartColor.R, StartColor.G, StartColor.B));
        writer.Write("alpha", StartColor.A);
        writer.Write("rate", EmissionRate);
        var bursts = new float[_bursts.Count * 2];
        // Bursts are flattened to time, count pairs: 30 at 0 s and 10 at 1.5 s become 0, 30, 1.5,
        // 10.
        for (var i = 0; i < _bursts.Count; i++) (bursts[i * 2], bursts[i * 2 + 1]) = (_bursts[i].Time, _bursts[i].Count);
        writer.Write("bursts", bursts);
        writer.Write("maxParticles", MaxParticles);
        writer.Write("shape", Shape.ToString());
        writer.Write("radius", ShapeRadius);
        writer.Write("angle", ShapeAngle);
        writer.Write("box", ShapeBox);
        writer.Write("gravity", Gravity);
        writer.Write("space", SimulationSpace.ToString());
        // A null curve or gradient writes no key.
        if (SizeOverLifetime is { } size) writer.Write("sizeOverLife", size.ToFlat());
        if (ColorOverLifetime is { } color) writer.Write("colorOverLife", color.ToFlat());
        // Asks for the component directly because the Renderer property would add a missing one,
        // and saving must not change the object.
        var renderer = GetComponent<ParticleSystemRenderer>();
        if (renderer is null) return;
        writer.Write("sortingOrder", renderer.SortingOrder);
        if (renderer.SharedMaterial is not { } material) return;
        writer.Write("material", material.Name);
        writer.Write("shader", material.Shader.Name);
        if (material.MainTexture is { } texture) writer.Write("texture", texture.Name);
        if (material.HasProperty(TintProperty))
        {
            var tint = material.GetColor(TintProperty);
            writer.Write("tint", new Vector3(tint.R, tint.G, tint.B));
            writer.Write("tintAlpha", tint.A);
        }
    }

    /// <summary>The colour property of the effect shaders, which the particle colours are multiplied by.</summary>
    public const string TintProperty = "_TintColor";

    public void ReadState(StateReader reader)
    {
        Duration = reader.ReadFloat("duration", Duration);
        Loop = reader.ReadBool("loop", Loop);
        PlayOnAwake = reader.ReadBool("playOnAwake", PlayOnAwake);
        StartLifetime = reader.ReadFloat("lifetime", StartLifetime);
        StartSpeed = reader.ReadFloat("speed", StartSpeed);
        StartSize = reader.ReadFloat("size", StartSize);
        var rgb = reader.ReadVector3("color", new Vector3(StartColor.R, StartColor.G, StartColor.B));
        StartColor = new Color(rgb.X, rgb.Y, rgb.Z, reader.ReadFloat("alpha", StartColor.A));
        EmissionRate = reader.ReadFloat("rate", EmissionRate);
        var bursts = reader.ReadFloats("bursts");
        // Stepping by pairs ignores a lone number at the end; the cast cuts a fractional count, so
        // 2.9 becomes 2.
        for (var i = 0; i + 1 < bursts.Length; i += 2) _bursts.Add(new ParticleBurst(bursts[i], (int)bursts[i + 1]));
        MaxParticles = reader.ReadInt("maxParticles", MaxParticles);
        // Shapes are stored by name; one that can't be parsed leaves the current shape, and case
        // doesn't matter. The simulation space below works the same way.
        if (Enum.TryParse<ParticleShape>(reader.ReadString("shape", Shape.ToString()), ignoreCase: true, out var shape)) Shape = shape;
        ShapeRadius = reader.ReadFloat("radius", ShapeRadius);
        ShapeAngle = reader.ReadFloat("angle", ShapeAngle);
        ShapeBox = reader.ReadVector3("box", ShapeBox);
        Gravity = reader.ReadFloat("gravity", Gravity);
        if (Enum.TryParse<ParticleSimulationSpace>(reader.ReadString("space", SimulationSpace.ToString()), ignoreCase: true, out var space))
            SimulationSpace = space;
        // FromFlat gives null for fewer numbers than one key takes (two here, five for the
        // gradient), and then the current value stays.
        SizeOverLifetime = ParticleCurve.FromFlat(reader.ReadFloats("sizeOverLife")) ?? SizeOverLifetime;
        ColorOverLifetime = ParticleGradient.FromFlat(reader.ReadFloats("colorOverLife")) ?? ColorOverLifetime;
        // Here the property is wanted: it adds the renderer when the object has none yet, so there
        // is something to take the order and material.
        var renderer = Renderer;
        renderer.SortingOrder = reader.ReadInt("sortingOrder", renderer.SortingOrder);
        if (!reader.Has("material")) return;
        // The additive shader steps in twice: when no shader name was written, and when the name
        // isn't found.
        var material = new Material(BuiltinShaders.Find(reader.ReadString("shader", BuiltinShaders.Additive)) ?? BuiltinShaders.Get(BuiltinShaders.Additive))
        {
            Name = reader.ReadString("material"),
            MainTexture = reader.ReadAsset<Texture2D>("texture"),
        };
        if (material.HasProperty(TintProperty))
        {
            // Unlike in MeshRenderer, a missing tint is not skipped: a shader with the property
            // then gets half grey at half alpha.
            var tint = reader.ReadVector3("tint", new Vector3(0.5f));
            material.SetColor(TintProperty, new Color(tint.X, tint.Y, tint.Z, reader.ReadFloat("tintAlpha", 0.5f)));
        }
        renderer.SharedMaterial = material;
    }
}
