namespace Keel.Engine;

/// <summary>Where new particles start and which way they fly, in the particle object's space.</summary>
public enum ParticleShape
{
    /// <summary>At the centre, flying outwards in every direction.</summary>
    Point,
    Sphere,
    Hemisphere,
    /// <summary>Within a circle of the radius, flying forward (+z) within the cone's angle.</summary>
    Cone,
    Box,
}
