namespace Keel.Engine;

/// <summary>Up to four bones that move one vertex, with weights that add up to 1.</summary>
public readonly record struct BoneWeight(int BoneIndex0, float Weight0, int BoneIndex1 = 0, float Weight1 = 0f,
    int BoneIndex2 = 0, float Weight2 = 0f, int BoneIndex3 = 0, float Weight3 = 0f)
{
    /// <summary>One bone, fully.</summary>
    public static BoneWeight Single(int bone) => new(bone, 1f);

    public bool HasWeights => Weight0 + Weight1 + Weight2 + Weight3 > 0f;

    /// <summary>The highest bone index that carries weight.</summary>
    public int MaxIndex
    {
        get
        {
            var max = Weight0 > 0f ? BoneIndex0 : 0;
            if (Weight1 > 0f) max = Math.Max(max, BoneIndex1);
            if (Weight2 > 0f) max = Math.Max(max, BoneIndex2);
            if (Weight3 > 0f) max = Math.Max(max, BoneIndex3);
            return max;
        }
    }

    /// <summary>The same weights on bones <paramref name="bones"/> further on; slots without weight stay at 0.</summary>
    public BoneWeight Offset(int bones) => this with
    {
        BoneIndex0 = Weight0 > 0f ? BoneIndex0 + bones : 0, BoneIndex1 = Weight1 > 0f ? BoneIndex1 + bones : 0,
        BoneIndex2 = Weight2 > 0f ? BoneIndex2 + bones : 0, BoneIndex3 = Weight3 > 0f ? BoneIndex3 + bones : 0,
    };
}
