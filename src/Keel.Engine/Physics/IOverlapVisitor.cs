namespace Keel.Engine;

/// <summary>Takes one item of a bounding-volume hierarchy whose box overlaps the query box.</summary>
internal interface IOverlapVisitor
{
    void Visit(int item);
}
