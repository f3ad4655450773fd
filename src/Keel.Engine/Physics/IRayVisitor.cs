namespace Keel.Engine;

/// <summary>Tests one item of a bounding-volume hierarchy against a ray and answers the new distance limit.</summary>
internal interface IRayVisitor
{
    float Visit(int item, float maxDistance);
}
