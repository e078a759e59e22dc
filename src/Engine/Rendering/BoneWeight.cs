namespace Tamborin.Engine;

/// <summary>How one vertex follows up to two bones (enough for strips bent along a curve). Weights should add up to 1.</summary>
public struct BoneWeight : IEquatable<BoneWeight>
{
    /// <summary>Index of the first bone.</summary>
    public int boneIndex0;
    /// <summary>Index of the second bone.</summary>
    public int boneIndex1;
    /// <summary>Weight of the first bone.</summary>
    public float weight0;
    /// <summary>Weight of the second bone.</summary>
    public float weight1;

    /// <summary>Creates a weight over two bones.</summary>
    public BoneWeight(int boneIndex0, float weight0, int boneIndex1 = 0, float weight1 = 0f)
    {
        this.boneIndex0 = boneIndex0;
        this.weight0 = weight0;
        this.boneIndex1 = boneIndex1;
        this.weight1 = weight1;
    }

    /// <inheritdoc />
    public readonly bool Equals(BoneWeight other) =>
        boneIndex0 == other.boneIndex0 && boneIndex1 == other.boneIndex1 && weight0 == other.weight0 && weight1 == other.weight1;
    /// <inheritdoc />
    public override readonly bool Equals(object? obj) => obj is BoneWeight w && Equals(w);
    /// <inheritdoc />
    public override readonly int GetHashCode() => HashCode.Combine(boneIndex0, boneIndex1, weight0, weight1);
    /// <summary>Equality.</summary>
    public static bool operator ==(BoneWeight a, BoneWeight b) => a.Equals(b);
    /// <summary>Inequality.</summary>
    public static bool operator !=(BoneWeight a, BoneWeight b) => !a.Equals(b);
}
